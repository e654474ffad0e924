/*
 * Loads wave files into cached clips and plays them through raylib, giving each play a numbered
 * voice. Open starts the device and fills the cache; Play then picks an idle alias of the clip, or
 * makes one, and records which alias the new voice owns. IsPlaying and Stop look the voice up in
 * that shared map, so a handle whose alias has been reused no longer matches anything. Dispose
 * unloads the clips before closing the device.
 */
using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Kickslide.Desktop.Audio;

/// <summary>
/// Sound clips from content/sounds played on the sound card. Each clip keeps a few aliases so the
/// same effect can overlap itself; a voice handle stays valid only while its alias plays it.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const string Folder = "sounds";
    /// <summary>
    /// Counts the base sound too, so a seventh overlapping play of one clip is dropped.
    /// </summary>
    private const int MaxAliases = 6;

    private readonly ContentStore _content;
    /// <summary>
    /// A null value records a failed load, so the file is not tried again and the error is logged
    /// once per name.
    /// </summary>
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Clip Clip, int Alias)> _voices = new();
    private int _nextVoice;

    private RaylibAudio(ContentStore content) => _content = content;

    /// <summary>Opens the sound card; without one, says so once and returns silence.</summary>
    public static IAudioBackend Open(ContentStore content)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game plays on without sound.");
            return new SilentAudio();
        }
        var audio = new RaylibAudio(content);
        // Loading here keeps file reads out of the first Play of each clip found; other names are
        // tried when first asked for.
        foreach (var name in audio.ClipNames()) audio.Get(name);
        return audio;
    }

    private IEnumerable<string> ClipNames()
    {
        var dir = Path.Combine(_content.Root, Folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.wav").Select(Path.GetFileNameWithoutExtension).Where(ContentStore.IsValidName)!;
    }

    /// <summary>
    /// Returns a voice number from 1 upwards, or 0 when the clip is missing or all its aliases are
    /// busy.
    /// </summary>
    public int Play(string clip, float volume)
    {
        var c = Get(clip);
        if (c is null) return 0;
        var alias = -1;
        for (var i = 0; i < c.Aliases.Count && alias < 0; i++)
            if (!Raylib.IsSoundPlaying(c.Aliases[i])) alias = i;
        if (alias < 0)
        {
            if (c.Aliases.Count >= MaxAliases) return 0;
            c.Aliases.Add(Raylib.LoadSoundAlias(c.Aliases[0]));
            c.Voices.Add(0);
            alias = c.Aliases.Count - 1;
        }
        // Retires the alias's previous voice. If voice 1 has finished and its alias now starts
        // voice 2, Stop(1) finds nothing and leaves voice 2 playing. A fresh alias holds 0, which
        // matches no entry.
        _voices.Remove(c.Voices[alias]);
        var voice = ++_nextVoice;
        c.Voices[alias] = voice;
        _voices[voice] = (c, alias);
        var sound = c.Aliases[alias];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        return voice;
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias]);

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Raylib.StopSound(v.Clip.Aliases[v.Alias]);
    }

    public float ClipLength(string clip) => Get(clip)?.Length ?? 0f;

    private Clip? Get(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        Clip? clip = null;
        var path = _content.PathOf(Folder, name, ".wav");
        if (path is not null && File.Exists(path))
        {
            var wave = Raylib.LoadWave(path);
            if (Raylib.IsWaveValid(wave))
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                // Length in seconds: 22050 samples at a rate of 44100 give 0.5. The floor of 1
                // prevents division by zero.
                var length = wave.SampleCount / (float)Math.Max(1u, wave.SampleRate);
                Raylib.UnloadWave(wave);
                if (Raylib.IsSoundValid(sound)) clip = new Clip(sound, length);
            }
        }
        if (clip is null) Log.Error($"Sound \"{name}\" could not be loaded from {Folder}/; it stays silent.");
        _clips[name] = clip;
        return clip;
    }

    public void Dispose()
    {
        foreach (var c in _clips.Values)
        {
            if (c is null) continue;
            // Aliases share the sample data of the sound at index 0, so they go first and that
            // sound last.
            for (var i = c.Aliases.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(c.Aliases[i]);
            Raylib.UnloadSound(c.Aliases[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Clip(Sound sound, float length)
    {
        /// <summary>
        /// Aliases and Voices run in parallel: Voices[i] is the last voice started on Aliases[i],
        /// so both must grow together.
        /// </summary>
        public List<Sound> Aliases { get; } = new() { sound };
        public List<int> Voices { get; } = new() { 0 };
        public float Length { get; } = length;
    }
}
