namespace Game.Util;

public static class Tag
{
    /// <summary>The scene object under which stages are built.</summary>
    public const string LEVEL = "Level";
    public const string RESPAWN = "Respawn";
}
