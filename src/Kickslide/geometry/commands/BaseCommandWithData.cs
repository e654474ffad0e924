namespace MeshHelpers.Commands;

/// <summary>Keeps the input of a command; the concrete command decides what running it means.</summary>
public abstract class BaseCommandWithData<T> : ICommandWithData<T>
{
    protected T? data;

    public void SetData(T data) => this.data = data;

    public abstract void Execute();
}
