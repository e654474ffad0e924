namespace Kickslide.Editor;

/// <summary>The pointer's buttons as the editor reads them: the primary paints and picks, the secondary erases and takes back.</summary>
public enum EditorPointerButton
{
    Primary,
    Secondary,
}
