namespace Engine.Input;

/// <summary>A clipboard of this process only (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
