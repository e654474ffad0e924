/*
 * Averages the frame rate over windows of just over a second in Update and draws the latest result
 * in OnGui, which is registered only while the component is enabled.
 */
using Engine;
using Engine.UI;

namespace Game.Debug;

/// <summary>Frame-rate readout near the bottom-right corner, in development builds only.</summary>
public sealed class DebugGui : Component, IGuiClient
{
    private GuiStyle? _style;
    private float _fps;
    private int _fpsCounter;
    private float _fpsThreashold;

    public float Fps => _fps;

    protected internal override void Awake() => _style = new GuiStyle(UiColor.Hex(0x0000FF), 36, Bold: true);

    protected internal override void OnEnable() => GuiPass.Register(World, this);

    protected internal override void OnDisable() => GuiPass.Unregister(World, this);

    protected internal override void Update()
    {
        if (!World.IsDevelopmentBuild) return;
        _fpsCounter += 1;
        _fpsThreashold += Time.DeltaTime;
        // Dividing by the time really elapsed keeps a long last frame from skewing the result: 31
        // frames in 1.24 s give 25. Until the first window ends, the readout is 0.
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
        pass.Label(new UiRect(w - 200, h - 200, w, h), string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS: {0:0}", _fps), _style);
    }
}
