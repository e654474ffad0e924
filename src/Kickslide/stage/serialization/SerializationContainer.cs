using Game.Grid;

namespace Serialization;

/// <summary>The root of a stage schema: the grid's dimensions and its entities.</summary>
public sealed class SerializationContainer
{
    public GridSize GridDimensions { get; set; }
    /// <summary>
    /// The initializer covers only a missing key; an explicit null in the JSON replaces the list.
    /// </summary>
    public List<Entity> Entities { get; set; } = new();

    public sealed class Entity
    {
        public string Type { get; set; } = "";
        public GridPosition Position { get; set; }
        public GridPosition Direction { get; set; }
        public List<Characteristic> Characteristics { get; set; } = new();

        public sealed class Characteristic
        {
            public string Name { get; set; } = "";
            public List<Attribute> Attributes { get; set; } = new();

            // Named after the "Attributes" list of the stage files it mirrors.
            [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "Mirrors the stage files' names")]
            public sealed class Attribute
            {
                public string Name { get; set; } = "";
                public string Value { get; set; } = "";
            }
        }
    }
}
