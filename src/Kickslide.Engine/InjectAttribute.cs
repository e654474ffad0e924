namespace Engine;

/// <summary>
/// Marks a component's injection method (by convention named <c>Constructor</c>). The context that
/// injects a scene calls every marked method of every component, base classes first, with the
/// parameters resolved from the context; a nullable parameter is optional.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
}
