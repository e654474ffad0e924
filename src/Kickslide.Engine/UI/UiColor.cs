namespace Engine.UI;

/// <summary>A colour with alpha, 8 bits a channel.</summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UiColor White = new(255, 255, 255);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Clear = new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB and an alpha of 0–255.</summary>
    public static UiColor Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public UiColor WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>Channel-wise product, as a tint multiplies a colour.</summary>
    public UiColor Multiply(UiColor other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    /// <summary>Brighter (factor above 1) or darker (below 1), alpha unchanged.</summary>
    public UiColor Scale(float factor) =>
        new(Channel(R * factor), Channel(G * factor), Channel(B * factor), A);

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
