namespace Kickslide.Editor;

public enum EditorPromptKind
{
    SaveAs,
    Overwrite,
    Place,
    Unplace,
    Resize,
    Close,

    /// <summary>A change of the campaign being proved: nothing is taken until it is done.</summary>
    Busy,
}
