namespace Sandpins.Engine;

/// <summary>
/// The world's sound output. Every effect started is counted by its clip's name and, when an
/// <see cref="IAudioDevice"/> is open, passed to it. Without a device (headless runs, a machine with no sound)
/// it is a counting sink: the game runs the same, silently, and the counts still say what it played.
/// </summary>
public sealed class AudioOutput
{
    /// <summary>Most voices of one clip a device keeps sounding at once; callers cap their repeats at or below it.</summary>
    public const int VoicesPerClip = 8;

    private readonly Dictionary<string, int> played = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundClip, float> loopVolumes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The open device, or null for silence. The window host sets and clears it.</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>Effects started so far, by clip name; a loop counts once each time it starts from silence.</summary>
    public IReadOnlyDictionary<string, int> Played => played;

    public int PlayedCount(string name) => played.GetValueOrDefault(name);

    /// <summary>Starts one voice; a volume of 0 or less plays (and counts) nothing.</summary>
    public void Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        if (!(volume > 0f)) return;
        Count(clip.Name);
        Device?.Play(clip, Math.Min(volume, 1f), pitch > 0f ? pitch : 1f, Math.Clamp(pan, -1f, 1f));
    }

    /// <summary>Sets a loop's level (0 silences it); call it every frame while the loop may sound.</summary>
    public void SetLoop(SoundClip clip, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        bool wasSounding = loopVolumes.GetValueOrDefault(clip) > 0f;
        if (volume > 0f && !wasSounding) Count(clip.Name);
        loopVolumes[clip] = volume;
        Device?.SetLoop(clip, volume);
    }

    private void Count(string name) => played[name] = played.GetValueOrDefault(name) + 1;
}
