namespace Engine;

/// <summary>Called once, in binding order, after a context is wired.</summary>
public interface IInitializable
{
    void Initialize();
}
