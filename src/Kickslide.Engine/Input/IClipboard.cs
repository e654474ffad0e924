namespace Engine.Input;

/// <summary>The platform's clipboard of text.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
