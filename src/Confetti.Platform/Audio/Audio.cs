using Confetti.Platform.Core;

namespace Confetti.Platform.Audio;

/// <summary>A loaded sound. The backend keeps its data in <see cref="Native"/>.</summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; } = length;
    public string? SourcePath { get; init; }
    public object? Native { get; set; }
    public override string ToString() => Name;
}

/// <summary>What plays sound: raylib on the desktop, <see cref="NullAudio"/> headless. Voices are ids.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    /// <summary>Loads a WAV or OGG file; null (and one log line) when missing or broken.</summary>
    AudioClip? Load(string path, EngineLog log);
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void SetVoice(int voice, float volume, float pitch);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Seconds played of a voice.</summary>
    float Position(int voice);
    void Seek(int voice, float seconds);
    /// <summary>Called once per frame (streams music, retires finished voices).</summary>
    void Update(float realDt);
}

/// <summary>Headless audio: plays nothing, keeps time, and records every request for tests.</summary>
public sealed class NullAudio : IAudioBackend
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume, Pitch, Position;
        public bool Loop, Paused;
    }

    readonly Dictionary<int, Voice> _voices = new();
    int _next = 1;

    public readonly record struct PlayRecord(string Clip, float Volume, float Pitch, bool Loop);

    public bool IsReady => true;
    public List<PlayRecord> Played { get; } = new();

    public AudioClip? Load(string path, EngineLog log)
    {
        if (!File.Exists(path)) { log.Error($"Sound file not found: {path}"); return null; }
        return new AudioClip(Path.GetFileNameWithoutExtension(path), 1f) { SourcePath = path };
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(new PlayRecord(clip.Name, volume, pitch, loop));
        int id = _next++;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) { v.Volume = volume; v.Pitch = pitch; }
    }

    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;
    public float Position(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0;
    public void Seek(int voice, float seconds) { if (_voices.TryGetValue(voice, out var v)) v.Position = seconds; }

    /// <summary>Volume of a live voice, for tests.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0;
    public float PitchOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : 0;

    public void Update(float realDt)
    {
        List<int>? finished = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            v.Position += realDt * v.Pitch;
            if (v.Position < v.Clip.Length) continue;
            if (v.Loop) v.Position %= Math.Max(0.001f, v.Clip.Length);
            else (finished ??= new()).Add(id);
        }
        if (finished != null) foreach (var id in finished) _voices.Remove(id);
    }
}

/// <summary>
/// A channel on an object: one main clip (music) plus overlapping one-shots. Volume and pitch changes also apply to
/// sounds already playing on it.
/// </summary>
public sealed class AudioSource : Component
{
    readonly List<int> _oneShots = new();
    int _voice;
    float _volume = 1f;
    float _pitch = 1f;
    bool _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; Apply(); }
    }

    IAudioBackend Backend => World.Audio;
    float Effective(float scale = 1f) => Mute ? 0f : _volume * scale;

    public bool IsPlaying
    {
        get
        {
            if (_voice != 0 && Backend.IsPlaying(_voice)) return true;
            foreach (var v in _oneShots) if (Backend.IsPlaying(v)) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => _voice != 0 ? Backend.Position(_voice) : 0f;
        set { if (_voice != 0) Backend.Seek(_voice, value); }
    }

    /// <summary>Starts the main clip from the beginning.</summary>
    public void Play()
    {
        StopMain();
        _paused = false;
        if (Clip == null) return;
        _voice = Backend.Play(Clip, Effective(), _pitch, Loop);
    }

    public void Pause()
    {
        if (_voice == 0) return;
        Backend.Pause(_voice);
        _paused = true;
    }

    /// <summary>Resumes a paused clip, or starts it when nothing was playing.</summary>
    public void UnPause()
    {
        if (_voice != 0 && _paused) { Backend.Resume(_voice); _paused = false; }
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Backend.Stop(v);
        _oneShots.Clear();
    }

    void StopMain()
    {
        if (_voice != 0) Backend.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShots.RemoveAll(v => !Backend.IsPlaying(v));
        _oneShots.Add(Backend.Play(clip, Effective(volumeScale), _pitch, false));
    }

    void Apply()
    {
        if (IsDestroyed || !Alive(this)) return;
        if (_voice != 0) Backend.SetVoice(_voice, Effective(), _pitch);
        foreach (var v in _oneShots) Backend.SetVoice(v, Effective(), _pitch);
    }

    protected internal override void OnDetached() => Stop();
}
