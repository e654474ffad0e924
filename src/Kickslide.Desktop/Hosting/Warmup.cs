using System.Reflection;
using System.Runtime.CompilerServices;
using Kickslide.Desktop.Rendering;
using Kickslide.Desktop.Stage;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// Compiles the drawing code on a spare thread while the window opens, so the first frame does
/// not wait for the JIT.
/// </summary>
internal static class Warmup
{
    private static readonly Type[] DrawingTypes =
    {
        typeof(SceneRenderer), typeof(Painter), typeof(FigureRenderer), typeof(PropRenderer), typeof(ParticleRenderer),
        typeof(PrimitiveBatch), typeof(MeshCache), typeof(FigureClips), typeof(RaylibSpace), typeof(LitShader),
        typeof(FontSet), typeof(OverlayRegistry), typeof(PlayStageOverlay), typeof(Input.RaylibInput), typeof(DesktopHost),
    };

    public static void Rendering() => Prepare(DrawingTypes);

    private static void Prepare(IEnumerable<Type> types)
    {
        foreach (var type in types)
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (m.IsAbstract || m.ContainsGenericParameters) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException)
            {
                // A method the runtime will not compile ahead is simply compiled when first called.
            }
        }
    }
}
