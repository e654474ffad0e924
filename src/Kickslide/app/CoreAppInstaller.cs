using Ads;
using Engine;
using Engine.Container;
using Engine.Input;
using Game.Input;
using Game.Settings;
using Integration.Analytics;

namespace Installers;

/// <summary>
/// App-wide bindings for running play without the full application: the game's own settings
/// installer, memory preferences, a seeded random source, no touch screen, and the outward services in their
/// quiet form (no ads, analytics to the debug log).
/// </summary>
public sealed class CoreAppInstaller : IInstaller
{
    private readonly ContentStore _content;
    private readonly int _seed;
    private readonly IPreferences _preferences;
    private readonly ITouchSource _touch;

    public CoreAppInstaller(ContentStore content, int seed = 1, IPreferences? preferences = null, ITouchSource? touch = null)
    {
        _content = content;
        _seed = seed;
        _preferences = preferences ?? new MemoryPreferences();
        _touch = touch ?? new NoInput();
    }

    public void InstallBindings(ContextBuilder b)
    {
        b.BindInstance(_content);
        b.BindInstance(_preferences);
        b.BindInstance<IRandomSource>(new SeededRandom(_seed));
        b.BindInstance(_touch);
        b.InstallQuietAnalytics();
        b.BindSingle<AdsService>();
        b.BindSingle<MobileInputController>(Contract.Interfaces, eager: true);

        // The settings assets exactly as the game binds them, so a tool plays what the game plays.
        new SettingsInstaller(_content).InstallBindings(b);
    }
}
