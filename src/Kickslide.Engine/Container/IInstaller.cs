namespace Engine.Container;

/// <summary>Registers the bindings of one context.</summary>
public interface IInstaller
{
    void InstallBindings(ContextBuilder b);
}
