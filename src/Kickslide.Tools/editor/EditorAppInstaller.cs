using Engine;
using Engine.Container;
using Game.Settings;

namespace Kickslide.Editor;

/// <summary>The app-wide settings the editor's scene needs beyond the standard play bindings: the sound effects asset.</summary>
public sealed class EditorAppInstaller(ContentStore content) : IInstaller
{
    public void InstallBindings(ContextBuilder b) =>
        b.BindInstance(content.Read<SfxSettings>("settings", nameof(SfxSettings)) ?? new SfxSettings());
}
