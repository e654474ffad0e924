namespace MeshHelpers.Commands;

/// <summary>A command that is handed its input before it runs.</summary>
public interface ICommandWithData<in T> : ICommand
{
    void SetData(T data);
}
