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
/// installer, memory preferences, a seeded random source, the game's touch source, and the outward services in their
/// quiet form (no ads, analytics to the debug log).
/// </summary>
public sealed class CoreAppInstaller : IInstaller
{
    private readonly ContentStore _content;
    private readonly int _seed;
    private readonly IPreferences _preferences;

    public CoreAppInstaller(ContentStore content, int seed = 1, IPreferences? preferences = null)
    {
        _content = content;
        _seed = seed;
        _preferences = preferences ?? new MemoryPreferences();
    }

    public void InstallBindings(ContextBuilder b)
    {
        b.BindInstance(_content);
        b.BindInstance(_preferences);
        b.BindInstance<IRandomSource>(new SeededRandom(_seed));
        b.InstallQuietAnalytics();
        b.BindSingle<AdsService>();
        // Tools swipe as the player does: strokes into the one touch source, read by the one swipe reader.
        b.BindSingle<GameTouchSource>(Contract.InterfacesAndSelf, eager: true);
        b.BindSingle<MobileInputController>(Contract.Interfaces, eager: true);

        // The settings assets exactly as the game binds them, so a tool plays what the game plays.
        new SettingsInstaller(_content).InstallBindings(b);
    }
}
