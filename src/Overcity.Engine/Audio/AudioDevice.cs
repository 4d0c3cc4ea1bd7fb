namespace Overcity.Engine.Audio;

/// <summary>How loud, how fast and where one voice plays. Pan runs from -1 (left) to 1 (right).</summary>
public readonly record struct VoiceMix(float Volume, float Pitch, float Pan);

/// <summary>
/// What turns voices into sound: the desktop sound card, or nothing at all. The audio system owns
/// timing and choice of voices; a device only plays what it is told.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no output (no sound card); everything else still works silently.</summary>
    bool IsReady { get; }

    /// <summary>Starts a voice <paramref name="startSeconds"/> into the clip; gives its id, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, in VoiceMix mix, bool loop, float startSeconds);

    void SetMix(int voice, in VoiceMix mix);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);

    /// <summary>The game no longer follows this one-shot: let it play out, then forget it.</summary>
    void Release(int voice);

    /// <summary>Once a frame, after the voices were updated (streams refill here).</summary>
    void Update();
}

/// <summary>
/// A device with no output for headless runs and tests. It keeps a list of what would be playing,
/// so tests can see the choices the audio system made.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        public int Id { get; internal set; }
        public AudioClip Clip { get; internal set; } = null!;
        public bool Loop { get; internal set; }
        public float StartSeconds { get; internal set; }
        public VoiceMix Mix { get; internal set; }
        public bool Paused { get; internal set; }
    }

    private readonly Dictionary<int, Voice> voices = [];
    // Headless runs go on for thousands of frames: reuse the records instead of making garbage.
    private readonly Stack<Voice> spare = new();
    private int nextId;

    public bool IsReady => true;
    public IReadOnlyCollection<Voice> Voices => voices.Values;
    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }

    public Voice? Find(int id) => voices.GetValueOrDefault(id);
    public IEnumerable<Voice> Playing(AudioClip clip) => voices.Values.Where(v => v.Clip == clip);

    public int Play(AudioClip clip, in VoiceMix mix, bool loop, float startSeconds)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = ++nextId;
        v.Clip = clip;
        v.Loop = loop;
        v.StartSeconds = startSeconds;
        v.Mix = mix;
        v.Paused = false;
        voices.Add(v.Id, v);
        PlayCount++;
        return v.Id;
    }

    public void SetMix(int voice, in VoiceMix mix)
    {
        if (voices.TryGetValue(voice, out var v)) v.Mix = mix;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopCount++;
        spare.Push(v);
    }

    public void Release(int voice)
    {
        if (voices.Remove(voice, out var v)) spare.Push(v);
    }

    public void Update() { }

    public void Dispose() => voices.Clear();
}
