namespace Engine.UI;

/// <summary>The interface's drawn symbols; the platform renderer draws each one from shapes.</summary>
public enum IconKind
{
    None,
    Undo,
    Restart,
    Skip,
    Settings,
    SoundOn,
    SoundOff,
    VibrateOn,
    VibrateOff,
    Hand,
    Arrow,
    Trophy,
    Star,
    Ball,
    Play,
    Film,
    Close,
    Bug,
}
