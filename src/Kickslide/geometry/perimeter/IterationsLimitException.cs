namespace MeshHelpers.Perimeter;

/// <summary>The outline tracing ran past its guard limit; the build that asked is abandoned.</summary>
public sealed class IterationsLimitException(string message) : Exception(message)
{
}
