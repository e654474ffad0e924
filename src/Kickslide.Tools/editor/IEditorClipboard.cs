namespace Kickslide.Editor;

/// <summary>Where a copied board code goes and a pasted one comes from: the system clipboard in the window.</summary>
public interface IEditorClipboard
{
    string Text { get; set; }
}
