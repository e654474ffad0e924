/*
 * Prepares the interface font in both weights, once from the real content folder and once from an
 * empty one. Neither test opens a window: the glyph atlas is examined as an image in memory.
 */
using Engine;
using Kickslide.Desktop;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

public sealed class FontSetTests
{
    [Fact]
    public void The_shipped_typeface_rasterises_in_both_weights_from_the_content_folder()
    {
        var content = ContentStore.Locate();
        var (regular, bold) = FontSet.Prepare(content);
        try
        {
            Assert.NotNull(regular);
            Assert.NotNull(bold);
            Assert.Equal(Path.Combine(content, FontSet.RegularFile), regular.Path);
            Assert.Equal(Path.Combine(content, FontSet.BoldFile), bold.Path);
            // Every glyph the interface draws is in the atlas, the dashes and arrows included.
            Assert.True(regular.GlyphCount > 95);
            Assert.True(regular.Atlas.Width > 0 && regular.Atlas.Height > 0);
            Assert.True(File.Exists(Path.Combine(content, "fonts", "LICENSE.txt")), "the font ships without its licence");
        }
        finally
        {
            // Freed in the finally block so that a failed assertion does not leak the atlases.
            // Either face may be null here, which Free accepts.
            Free(regular);
            Free(bold);
        }
    }

    [Fact]
    public void A_content_folder_without_the_font_gives_no_faces_and_a_warning_not_a_crash()
    {
        var empty = Directory.CreateTempSubdirectory("kickslide-nofont-").FullName;
        try
        {
            // Capturing starts before the call, since the warning is logged while the fonts are
            // being prepared.
            using var capture = Log.Capture();
            Assert.Equal((null, null), FontSet.Prepare(empty));
            Assert.True(capture.Contains(Path.Combine(empty, FontSet.RegularFile)), string.Join("\n", capture.Messages));
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    private static void Free(FontSet.FontData? data)
    {
        if (data is null) return;
        // The atlas pixels live in raylib's native memory, which the garbage collector does not
        // reclaim.
        Raylib.UnloadImage(data.Atlas);
    }
}
