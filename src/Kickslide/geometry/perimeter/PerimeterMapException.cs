namespace MeshHelpers.Perimeter;

/// <summary>A 2x2 block map the outline walk has no rule for.</summary>
public sealed class PerimeterMapException(string message) : Exception(message)
{
}
