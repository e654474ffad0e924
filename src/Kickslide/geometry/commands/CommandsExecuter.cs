namespace MeshHelpers.Commands;

/// <summary>
/// Runs commands as one-shot objects: each call makes a fresh command, so no state of an earlier
/// build can leak into the next one.
/// </summary>
public sealed class CommandsExecuter
{
    public void Execute<TCommand>() where TCommand : ICommand, new() => new TCommand().Execute();

    public void Execute<TCommand, T>(T data) where TCommand : ICommandWithData<T>, new()
    {
        var command = new TCommand();
        command.SetData(data);
        command.Execute();
    }
}
