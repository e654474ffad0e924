using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>Helpers for meshes held by the graphics library.</summary>
public static unsafe class RaylibMeshes
{
    /// <summary>
    /// Frees the memory-side copy of an uploaded mesh's arrays, keeping the buffers the graphics
    /// driver draws from. The library draws a mesh with indices only when its index pointer is
    /// set, so that one becomes a stub of one index instead; unloading the mesh frees the stub.
    /// </summary>
    public static void FreeCpuCopy(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        if (mesh.Indices == null) return;
        Raylib.MemFree(mesh.Indices);
        mesh.Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort));
    }
}
