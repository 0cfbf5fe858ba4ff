/*
 * Keeps two tables: live voices under the caller's number, and loaded sounds under their file
 * path. Play fills both, and the setters change a stored voice and push it to Raylib through
 * Apply. Update has to run every frame to keep streams fed and to drop one-shots that have ended.
 * Dispose releases voices, then sounds, then the device.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Plays the sound layer's voices through Raylib's audio device: looping events stream as music,
/// one-shots play as aliases of a sound loaded once per file. Position sets the stereo pan and a gentle
/// fall-off with distance. Without an audio device every call is ignored.</summary>
internal sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    /// <summary>
    /// A null value marks a file that failed to load, so it is reported once and not tried again.
    /// Looping files are not kept here and are opened anew by each Play.
    /// </summary>
    private readonly Dictionary<string, Sound?> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// False when muted or without a device. Play then adds nothing, so the other methods find no
    /// voice to act on.
    /// </summary>
    private readonly bool ready;

    public RaylibSoundOutput(bool mute)
    {
        if (mute)
        {
            return;
        }

        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("No audio device; the game runs silent.");
        }
    }

    public void Play(int voice, string filePath, float volume, Vector3 relativePosition, bool loop)
    {
        if (!ready)
        {
            return;
        }

        // Storing over a number still in use would lose the old stream or alias without unloading
        // it. If the new file then fails to load, the number is left without a voice.
        Stop(voice);
        var v = new Voice { Volume = volume, Position = relativePosition, Loop = loop };
        if (loop)
        {
            v.Music = Raylib.LoadMusicStream(filePath);
            if (!Raylib.IsMusicValid(v.Music))
            {
                Log.Error("Sound file could not be read: " + filePath);
                return;
            }

            v.Music.Looping = true;
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            if (!sounds.TryGetValue(filePath, out var baseSound))
            {
                var s = Raylib.LoadSound(filePath);
                baseSound = Raylib.IsSoundValid(s) ? s : null;
                if (baseSound == null)
                {
                    Log.Error("Sound file could not be read: " + filePath);
                }

                sounds[filePath] = baseSound;
            }

            if (baseSound is not { } b)
            {
                return;
            }

            // An alias shares the loaded samples but has its own playback, volume and pan, so one
            // file can sound in several voices at once.
            v.Sound = Raylib.LoadSoundAlias(b);
            Raylib.PlaySound(v.Sound);
        }

        voices[voice] = v;
        Apply(v);
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Unload(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        // An unknown number is ignored, as Update may already have removed a one-shot that ended.
        if (voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            Apply(v);
        }
    }

    public void SetPosition(int voice, Vector3 relativePosition)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Position = relativePosition;
            Apply(v);
        }
    }

    /// <summary>Feeds the music streams and lets go of finished one-shots; once a frame.</summary>
    public void Update()
    {
        // The loop walks a copy because finished voices are removed from the table on the way.
        foreach (var (id, v) in voices.ToArray())
        {
            if (v.Loop)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                voices.Remove(id);
                Unload(v);
            }
        }
    }

    // Raylib's pan is 1 for the left speaker, 0 for the right.
    private static void Apply(Voice v)
    {
        var d = v.Position.Length();
        // Full volume up to 5 units away, then falling: at 20 units the divisor is 1 + 15/15,
        // which halves it.
        var gain = MathX.Clamp01(v.Volume) / (1f + MathF.Max(0f, d - 5f) / 15f);
        // The divisor is at least 1, so a very near source stays close to the middle: X = 0.2 at
        // distance 0.2 gives 0.4, not 0.
        var pan = 0.5f - 0.5f * (d > 1e-3f ? MathX.Clamp(v.Position.X / MathF.Max(d, 1f), -1f, 1f) : 0f);
        if (v.Loop)
        {
            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPan(v.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, gain);
            Raylib.SetSoundPan(v.Sound, pan);
        }
    }

    private static void Unload(Voice v)
    {
        if (v.Loop)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        // Voices go first, since one-shot aliases use the samples of the sounds unloaded below.
        foreach (var v in voices.Values)
        {
            Unload(v);
        }

        voices.Clear();
        foreach (var s in sounds.Values)
        {
            if (s is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
        }

        sounds.Clear();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// A class, so the setters change the stored voice itself. Loop tells which of Music and Sound
    /// is in use.
    /// </summary>
    private sealed class Voice
    {
        public Music Music;
        public Sound Sound;
        public bool Loop;
        public float Volume;
        public Vector3 Position;
    }
}
