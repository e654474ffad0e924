namespace Serialization;

/// <summary>Marks an entity class that the stage editor's palette and the field maps leave out. Not inherited.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class IgnoreInFieldEditorAttribute : Attribute
{
}
