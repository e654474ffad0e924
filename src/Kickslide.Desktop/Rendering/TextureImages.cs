using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>The procedural texture images, made off the window thread and uploaded by <see cref="Painter"/>.</summary>
public sealed record TextureImages(Image Ball, Image Crowd, Image Grain, Image Blob, Image Boards)
{
    public static TextureImages Make() => new(
        ProceduralTextures.BallImage(), ProceduralTextures.CrowdImage(), ProceduralTextures.GrainImage(),
        ProceduralTextures.BlobImage(), ProceduralTextures.BoardsImage());
}
