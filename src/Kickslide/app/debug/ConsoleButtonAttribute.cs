namespace Game.Debug;

/// <summary>Shows an action of the debug options as a button whose scene object has this name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ConsoleButtonAttribute : Attribute
{
    public ConsoleButtonAttribute(string objectName) => ObjectName = objectName;

    public string ObjectName { get; }
}
