/*
 * Plays clips through raylib and hands out integer ids for the running voices. Load measures a
 * clip and picks one of two routes, stream or memory, and every later call on a voice branches on
 * that choice. Play enters a voice in a table shared by the control methods, and it stays there
 * until Stop, Update or Dispose releases its raylib handle. Update has to run regularly while
 * anything plays, because it feeds the streams, restarts looping sounds and clears out voices that
 * have ended.
 */
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Raylib_cs;

namespace Confetti.Platform.Backend;

/// <summary>
/// Real sound through raylib. Long clips (music) stream from disk, short ones play from memory through aliases so a
/// sound can overlap itself. Volume and pitch changes reach voices already playing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this stream instead of loading whole.</summary>
    public const float StreamAbove = 10f;

    sealed class ClipData
    {
        /// <summary>
        /// Decides which handles are valid: when true, Sound stays empty and each voice opens its
        /// own Music from Path; when false, voices are aliases of Sound.
        /// </summary>
        public bool IsMusic;
        public Sound Sound;
        public string Path = "";
    }

    sealed class Voice
    {
        public required ClipData Data;
        public Sound Alias;
        public Music Music;
        public bool Loop, Paused;
        /// <summary>
        /// Position is kept only for in-memory sounds, in clip seconds; streams report their own
        /// time.
        /// </summary>
        public float Position, Pitch = 1f;
    }

    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    readonly List<ClipData> _clips = new();
    /// <summary>
    /// Ids start at 1 because Play returns 0 when nothing was started.
    /// </summary>
    int _next = 1;

    /// <summary>Opens the default device; check <see cref="IsReady"/> and fall back to <see cref="NullAudio"/> when false.</summary>
    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
    }

    public bool IsReady => Raylib.IsAudioDeviceReady();

    public AudioClip? Load(string path, EngineLog log)
    {
        if (!File.Exists(path)) { log.Error($"Sound file not found: {path}"); return null; }
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave))
        {
            log.Error($"Sound file is broken: {path}");
            return null;
        }
        float length = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0f;
        var data = new ClipData { Path = path };
        // The comparison is strict: 441000 samples at 44100 per second give exactly 10 s, which
        // stays in memory. For a longer clip the decoded wave served only to measure the length.
        if (length > StreamAbove)
        {
            data.IsMusic = true;
            Raylib.UnloadWave(wave);
        }
        else
        {
            data.Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(data.Sound)) { log.Error($"Sound file could not be loaded: {path}"); return null; }
        }
        _clips.Add(data);
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), length) { SourcePath = path, Native = data };
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Native is not ClipData data) return 0;
        var v = new Voice { Data = data, Loop = loop, Pitch = pitch };
        if (data.IsMusic)
        {
            v.Music = Raylib.LoadMusicStream(data.Path);
            if (!Raylib.IsMusicValid(v.Music)) return 0;
            // Set before playback starts, as raylib itself wraps a stream; in-memory sounds are
            // looped by Update instead.
            v.Music.Looping = loop;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            // An alias shares the clip's sample data but has its own playback state, volume and
            // pitch.
            v.Alias = Raylib.LoadSoundAlias(data.Sound);
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
            Raylib.PlaySound(v.Alias);
        }
        int id = _next++;
        _voices[id] = v;
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Kept because Update scales the elapsed time by it.
        v.Pitch = pitch;
        if (v.Data.IsMusic) { Raylib.SetMusicVolume(v.Music, volume); Raylib.SetMusicPitch(v.Music, pitch); }
        else { Raylib.SetSoundVolume(v.Alias, volume); Raylib.SetSoundPitch(v.Alias, pitch); }
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Data.IsMusic) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Data.IsMusic) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        // Removing first makes a repeated or unknown id a no-op, so a handle is released once.
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    static void Release(Voice v)
    {
        if (v.Data.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
        else { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
    }

    /// <summary>
    /// A voice that has run out still counts as playing until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public float Position(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return 0f;
        return v.Data.IsMusic ? Raylib.GetMusicTimePlayed(v.Music) : v.Position;
    }

    public void Seek(int voice, float seconds)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Sounds in memory cannot seek in raylib; only streamed clips move.
        if (v.Data.IsMusic) Raylib.SeekMusicStream(v.Music, Math.Max(0f, seconds));
    }

    public void Update(float realDt)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused voice as not playing, so without this skip it would be
            // released or restarted.
            if (v.Paused) continue;
            if (v.Data.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) _finished.Add(id);
                continue;
            }
            // Pitch changes how fast the clip is consumed: 0.5 s at pitch 2 advances the position
            // by 1 s.
            v.Position += realDt * v.Pitch;
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) { v.Position = 0; Raylib.PlaySound(v.Alias); }
            else _finished.Add(id);
        }
        // Stop removes from the table, so ended voices are gathered first and stopped after the
        // loop over it.
        foreach (var id in _finished) Stop(id);
    }

    public void Dispose()
    {
        // Order matters: aliases go before the sounds whose samples they share, and the device
        // closes last.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips) if (!c.IsMusic) Raylib.UnloadSound(c.Sound);
        _clips.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
