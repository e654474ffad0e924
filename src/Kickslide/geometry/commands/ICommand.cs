namespace MeshHelpers.Commands;

/// <summary>A unit of authoring work that runs once when asked.</summary>
public interface ICommand
{
    void Execute();
}
