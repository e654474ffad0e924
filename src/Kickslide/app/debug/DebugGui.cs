using Engine;
using Engine.UI;

namespace Game.Debug;

/// <summary>
/// Frame-rate readout in development builds only, in the bottom-left corner beside the debug
/// console's button: the tutorial caption, the undo and skip buttons keep the bottom's middle and right.
/// </summary>
public sealed class DebugGui : Component, IGuiClient
{
    private GuiStyle? _style;
    private float _fps;
    private int _fpsCounter;
    private float _fpsThreashold;

    public float Fps => _fps;

    /// <summary>The interface's reference screen, which the readout scales with like the buttons beside it.</summary>
    private const float ReferenceWidth = 540f, ReferenceHeight = 960f;

    /// <summary>Reference units: the console's button is 48 wide, 10 in from the corner.</summary>
    private const float Left = 68f, Bottom = 46f, FontSize = 24f, Width = 120f;

    protected internal override void Awake() => _style = new GuiStyle(UiColor.Hex(0x0000FF), (int)FontSize, Bold: true);

    protected internal override void OnEnable() => GuiPass.Register(World, this);

    protected internal override void OnDisable() => GuiPass.Unregister(World, this);

    protected internal override void Update()
    {
        if (!World.IsDevelopmentBuild) return;
        _fpsCounter += 1;
        _fpsThreashold += Time.DeltaTime;
        if (_fpsThreashold > 1.0f)
        {
            _fps = _fpsCounter / _fpsThreashold;
            _fpsCounter = 0;
            _fpsThreashold = 0;
        }
    }

    public void OnGui(GuiPass pass)
    {
        if (!World.IsDevelopmentBuild || _style is null) return;
        var w = pass.ScreenSize.X;
        var h = pass.ScreenSize.Y;
        var scale = Math.Max(0.05f, Math.Min(w / ReferenceWidth, h / ReferenceHeight));
        var style = _style with { FontSize = Math.Max(1, (int)MathF.Round(FontSize * scale)) };
        pass.Label(new UiRect(Left * scale, h - Bottom * scale, Width * scale, FontSize * scale),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS: {0:0}", _fps), style);
    }
}
