namespace MeshHelpers.Commands;

/// <summary>
/// Runs commands as one-shot objects: each call makes a fresh command, so no state of an earlier
/// build can leak into the next one.
/// </summary>
public sealed class CommandsExecuter
{
    public void Execute<C>() where C : ICommand, new() => new C().Execute();

    public void Execute<C, T>(T data) where C : ICommandWithData<T>, new()
    {
        var command = new C();
        command.SetData(data);
        command.Execute();
    }
}
