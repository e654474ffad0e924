using System.Diagnostics;
using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Kickslide.Desktop.Audio;

/// <summary>
/// Sound clips from content/sounds played on the sound card. Each clip keeps a few aliases so the
/// same effect can overlap itself; a voice handle stays valid only while its alias plays it.
///
/// The device is opened when a sound is first played and closed again after a quiet spell: an
/// open device mixes on a thread of its own. Opening runs on a worker so the frame that asked for
/// the sound does not wait for the device; the sound starts as soon as the device is there, and
/// until then its voice counts as playing.
///
/// An output that never blocks (the null device of a machine without a sound card) turns the
/// mixing thread into a busy loop and plays every clip in a blink. <see cref="MixingPace"/> finds
/// that out from the thread's own pace within a fraction of a second of the first sound; the
/// device is then closed for good and clips "play" on the clock for their length, so the game
/// sees sounds end when a listener would, at no cost.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const string Folder = "sounds";
    /// <summary>
    /// Counts the base sound too, so a seventh overlapping play of one clip is dropped.
    /// </summary>
    private const int MaxAliases = 6;

    /// <summary>How long a device stays open with nothing playing (sounds come in bursts; reopening costs a few milliseconds).</summary>
    public static readonly TimeSpan QuietSpell = TimeSpan.FromSeconds(3);

    /// <summary>How often the device is looked at for a quiet spell.</summary>
    private static readonly TimeSpan IdleCheck = TimeSpan.FromMilliseconds(100);

    private enum DeviceState
    {
        Closed,
        Opening,
        Open,
        Unavailable,

        /// <summary>The output raced: no device, clips last their length on the clock.</summary>
        Timed,
    }

    private readonly object _gate = new();
    private readonly ContentStore _content;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _known = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Clip Clip, int Alias)> _voices = new();
    private readonly List<(int Voice, string Clip, float Volume)> _pending = new();
    private readonly Dictionary<int, TimeSpan> _ends = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Timer _idle;
    private DeviceState _state;
    private Task? _opening;
    private TimeSpan _lastHeard;
    private bool _disposed;
    private int _nextVoice;

    private RaylibAudio(ContentStore content)
    {
        _content = content;
        _idle = new Timer(_ => CloseWhenQuiet(), null, IdleCheck, IdleCheck);
    }

    /// <summary>
    /// The sound backend of a window: silent when <paramref name="enabled"/> is off (no device is
    /// ever opened), else one that opens the sound card when a sound is first played. A machine
    /// without a sound card is found out then, said once, and plays on in silence.
    /// </summary>
    public static IAudioBackend Open(ContentStore content, bool enabled = true)
    {
        if (enabled) return new RaylibAudio(content);
        Log.Info($"Sound is off ({AudioSettings.EnabledKey} is false): no audio device is opened.");
        return new SilentAudio();
    }

    /// <summary>Whether the sound card is open now (for tests and measurements).</summary>
    public bool IsDeviceOpen
    {
        get
        {
            lock (_gate) return _state == DeviceState.Open;
        }
    }

    /// <summary>Set once the output is found to play faster than real time: the device is then closed for good.</summary>
    public bool OutputRaces
    {
        get
        {
            lock (_gate) return _state == DeviceState.Timed;
        }
    }

    /// <summary>Processor time the sound library's mixing threads have used in this process (Linux; null elsewhere).</summary>
    public static TimeSpan? MixingCpu => MixingPace.MixingCpu;

    /// <summary>Waits until an opening device is open (or found missing); for tests.</summary>
    public void WaitUntilSettled() => _opening?.Wait();

    public int Play(string clip, float volume)
    {
        lock (_gate)
        {
            if (_disposed || _state == DeviceState.Unavailable || !IsKnown(clip)) return 0;
            switch (_state)
            {
                case DeviceState.Closed:
                    _state = DeviceState.Opening;
                    _opening = Task.Run(OpenDevice);
                    goto case DeviceState.Opening;
                case DeviceState.Opening:
                    var voice = ++_nextVoice;
                    _pending.Add((voice, clip, volume));
                    return voice;
                case DeviceState.Timed:
                    return PlayTimed(clip);
                default:
                    return PlayOpen(clip, volume);
            }
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate)
        {
            if (_state == DeviceState.Opening) return _pending.Exists(p => p.Voice == voice);
            if (_state == DeviceState.Timed) return _ends.TryGetValue(voice, out var end) && _clock.Elapsed < end;
            return _state == DeviceState.Open && _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias]);
        }
    }

    public void Stop(int voice)
    {
        lock (_gate)
        {
            _pending.RemoveAll(p => p.Voice == voice);
            _ends.Remove(voice);
            if (_state != DeviceState.Open || !_voices.Remove(voice, out var v)) return;
            Raylib.StopSound(v.Clip.Aliases[v.Alias]);
        }
    }

    public float ClipLength(string clip)
    {
        lock (_gate)
        {
            if (_lengths.TryGetValue(clip, out var known)) return known;
            if (!IsKnown(clip)) return 0f;
            // The length is in the file's header; reading it needs no device.
            var wave = Raylib.LoadWave(_content.PathOf(Folder, clip, ".wav")!);
            var length = Raylib.IsWaveValid(wave) ? wave.SampleCount / (float)Math.Max(1u, wave.SampleRate) : 0f;
            Raylib.UnloadWave(wave);
            _lengths[clip] = length;
            return length;
        }
    }

    /// <summary>Whether a clip of this name is there to play; a missing one is said once and stays silent.</summary>
    private bool IsKnown(string name)
    {
        if (_known.TryGetValue(name, out var known)) return known;
        var path = _content.PathOf(Folder, name, ".wav");
        known = path is not null && File.Exists(path);
        if (!known) Log.Error($"Sound \"{name}\" could not be loaded from {Folder}/; it stays silent.");
        _known[name] = known;
        return known;
    }

    private int PlayOpen(string name, float volume)
    {
        if (!_clips.TryGetValue(name, out var c) || c is null) return 0;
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
        _voices.Remove(c.Voices[alias]);
        var voice = ++_nextVoice;
        c.Voices[alias] = voice;
        _voices[voice] = (c, alias);
        var sound = c.Aliases[alias];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        _lastHeard = _clock.Elapsed;
        Ends(voice, c.Length);
        return voice;
    }

    private int PlayTimed(string name)
    {
        var length = ClipLength(name);
        if (length <= 0f) return 0;
        var voice = ++_nextVoice;
        Ends(voice, length);
        return voice;
    }

    /// <summary>When a voice would end on a card: kept so it can go on "playing" if the output turns out to race.</summary>
    private void Ends(int voice, float length)
    {
        var now = _clock.Elapsed;
        if (_ends.Count >= 64)
            foreach (var (v, end) in _ends)
                if (end <= now) _ends.Remove(v);
        _ends[voice] = now + TimeSpan.FromSeconds(length);
    }

    /// <summary>
    /// Runs on a worker with the device marked as opening: no other call reaches the sound library
    /// meanwhile, so it can be opened and the clips loaded without holding the gate.
    /// </summary>
    private void OpenDevice()
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (ready) MixingPace.Attach();
        var loaded = new Dictionary<string, Clip?>(StringComparer.Ordinal);
        if (ready)
            foreach (var name in ClipNames())
                loaded[name] = Load(name);
        lock (_gate)
        {
            if (!ready)
            {
                Log.Warning("No audio device: the game plays on without sound.");
                _state = DeviceState.Unavailable;
                _pending.Clear();
                return;
            }
            foreach (var (name, clip) in loaded)
            {
                _clips[name] = clip;
                if (clip is not null) _lengths[name] = clip.Length;
                else Log.Error($"Sound \"{name}\" could not be loaded from {Folder}/; it stays silent.");
            }
            _state = DeviceState.Open;
            _lastHeard = _clock.Elapsed;
            foreach (var (voice, clip, volume) in _pending)
            {
                var started = PlayOpen(clip, volume);
                // The caller already holds the pending handle: the alias answers to it from now on.
                if (started == 0) continue;
                var v = _voices[started];
                _voices.Remove(started);
                v.Clip.Voices[v.Alias] = voice;
                _voices[voice] = v;
            }
            _pending.Clear();
            if (_disposed) CloseDevice();
        }
    }

    private IEnumerable<string> ClipNames()
    {
        var dir = Path.Combine(_content.Root, Folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.wav").Select(Path.GetFileNameWithoutExtension).Where(ContentStore.IsValidName)!;
    }

    private Clip? Load(string name)
    {
        var path = _content.PathOf(Folder, name, ".wav");
        if (path is null || !File.Exists(path)) return null;
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave)) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        var length = wave.SampleCount / (float)Math.Max(1u, wave.SampleRate);
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new Clip(sound, length) : null;
    }

    private void CloseWhenQuiet()
    {
        lock (_gate)
        {
            if (_state != DeviceState.Open) return;
            var now = _clock.Elapsed;
            if (MixingPace.Racing)
            {
                Log.Info("The sound output plays faster than real time (no sound card?): it is closed, and sounds are timed without it.");
                CloseDevice();
                _state = DeviceState.Timed;
                return;
            }
            if (AnyPlaying())
            {
                _lastHeard = now;
                return;
            }
            if (now - _lastHeard >= QuietSpell) CloseDevice();
        }
    }

    private bool AnyPlaying()
    {
        foreach (var c in _clips.Values)
        {
            if (c is null) continue;
            for (var i = 0; i < c.Aliases.Count; i++)
                if (Raylib.IsSoundPlaying(c.Aliases[i])) return true;
        }
        return false;
    }

    /// <summary>Unloads every clip and closes the device; the next sound opens it again. Call holding the gate.</summary>
    private void CloseDevice()
    {
        if (_state != DeviceState.Open) return;
        foreach (var c in _clips.Values)
        {
            if (c is null) continue;
            for (var i = c.Aliases.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(c.Aliases[i]);
            Raylib.UnloadSound(c.Aliases[0]);
        }
        _clips.Clear();
        _voices.Clear();
        MixingPace.Detach();
        Raylib.CloseAudioDevice();
        _state = DeviceState.Closed;
    }

    public void Dispose()
    {
        Task? opening;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            opening = _opening;
        }
        _idle.Dispose();
        opening?.Wait();
        lock (_gate)
        {
            CloseDevice();
            _state = DeviceState.Unavailable;
        }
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
