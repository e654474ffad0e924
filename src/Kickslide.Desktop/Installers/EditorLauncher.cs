using System.ComponentModel;
using System.Diagnostics;
using Engine;
using Engine.Container;
using Game.UI;

namespace Kickslide.Desktop.Installers;

/// <summary>
/// The pause menu's STAGE EDITOR: the same executable's edit verb in a window of its own, on the
/// same content and data folder, so that what its Ctrl+A adds is on the game's shelf when the
/// shelf is opened next. The game plays on meanwhile.
/// </summary>
public sealed class EditorLauncher(string? contentDir, string? dataDir) : IEditorLauncher, IInstaller
{
    public void InstallBindings(ContextBuilder b) => b.BindInstance<IEditorLauncher>(this);

    public bool OpenEditor(out string error)
    {
        error = "";
        var start = new ProcessStartInfo { FileName = Environment.ProcessPath ?? "dotnet", UseShellExecute = false };
        // Run as "dotnet Kickslide.Desktop.dll", the executable is the runtime's: the game's assembly comes first.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(EditorLauncher).Assembly.GetName().Name + ".dll"));
        start.ArgumentList.Add("edit");
        if (contentDir is not null) { start.ArgumentList.Add("--content"); start.ArgumentList.Add(Path.GetFullPath(contentDir)); }
        if (dataDir is not null) { start.ArgumentList.Add("--data-dir"); start.ArgumentList.Add(Path.GetFullPath(dataDir)); }
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            error = $"the editor could not be opened: {e.Message}";
            Log.Error(error);
            return false;
        }
    }
}
