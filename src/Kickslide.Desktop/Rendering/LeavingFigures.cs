using System.Numerics;
using Engine;
using Game.View;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// A player sent off leaves the pitch where it stood instead of vanishing in the frame of the
/// contact: it topples backwards and sinks out over a moment. The game has already detached it (its
/// view is switched off); this remembers where each player figure was drawn last and keeps drawing a
/// falling copy of one whose view was switched off while its stage goes on. A figure that is
/// destroyed (a new stage, a restart) or shown again (an undo) leaves no copy.
/// </summary>
public sealed class LeavingFigures
{
    public const float Seconds = 0.45f;

    public readonly record struct Leaving(ModelRenderer Model, Matrix4x4 World, uint Tint, float Start);

    private Dictionary<ModelRenderer, Matrix4x4> _last = new();
    private Dictionary<ModelRenderer, Matrix4x4> _now = new();
    private readonly List<Leaving> _leaving = new();

    /// <summary>The copies still falling, oldest first.</summary>
    public IReadOnlyList<Leaving> Current => _leaving;

    /// <summary>A player figure drawn this frame, where it stands.</summary>
    public void Seen(ModelRenderer model) => _now[model] = model.GameObject.LocalToWorld;

    /// <summary>Ends a frame drawn at <paramref name="time"/>: figures drawn last frame and switched off since start to fall.</summary>
    public void EndFrame(float time)
    {
        foreach (var (model, world) in _last)
            if (!_now.ContainsKey(model) && WasSentOff(model)) _leaving.Add(new Leaving(model, world, model.Tint, time));
        for (var i = _leaving.Count - 1; i >= 0; i--)
        {
            var l = _leaving[i];
            if (time - l.Start >= Seconds || time < l.Start || _now.ContainsKey(l.Model) || l.Model.GameObject.IsDestroyed) _leaving.RemoveAt(i);
        }
        (_last, _now) = (_now, _last);
        _now.Clear();
    }

    /// <summary>Where the falling copy stands <paramref name="time"/> seconds into the world's clock.</summary>
    public static Matrix4x4 Pose(in Leaving l, float time)
    {
        var u = Math.Clamp((time - l.Start) / Seconds, 0f, 1f);
        // Over backwards first, then down through the turf once it lies flat.
        var tilt = MathF.PI * 0.45f * MathF.Sin(MathF.Min(1f, u * 1.6f) * MathF.PI / 2);
        var sink = 0.7f * MathF.Max(0f, (u - 0.55f) / 0.45f);
        var shrink = 1f - 0.35f * u;
        return Matrix4x4.CreateScale(shrink) * Matrix4x4.CreateRotationX(-tilt) * Matrix4x4.CreateTranslation(0, -sink, 0) * l.World;
    }

    // The figure's own view was switched off (a detach) while the stage around it is still up.
    private static bool WasSentOff(ModelRenderer model)
    {
        var o = model.GameObject;
        if (o.IsDestroyed) return false;
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.ActiveSelf) continue;
            return x.GetComponent<ControllableGameEntityView>() is not null && (x.Parent?.ActiveInHierarchy ?? false);
        }
        return false;
    }
}
