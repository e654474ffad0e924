namespace Kickslide.Editor;

/// <summary>A question the editor waits on; while one is up, keys and typed text go to it alone.</summary>
public sealed class EditorPrompt
{
    /// <summary>The longest answer typed into a prompt.</summary>
    public const int MaxText = 64;

    public EditorPrompt(EditorPromptKind kind, string question, bool takesText = false, string text = "")
    {
        Kind = kind;
        Question = question;
        TakesText = takesText;
        Text = text;
    }

    public EditorPromptKind Kind { get; }
    public string Question { get; }
    public bool TakesText { get; }
    public string Text { get; internal set; }

    // What the answer acts on: the size of a resize, the file name of an overwrite.
    internal int Width { get; init; }
    internal int Height { get; init; }
    internal string Name { get; init; } = "";
}
