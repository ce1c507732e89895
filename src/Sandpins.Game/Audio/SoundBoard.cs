using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.Audio;

/// <summary>
/// Turns what happens in the game into sound: it listens to the rules' events (pins paying, boosters pushing,
/// gates cloning, the level won, sand dug) and plays the matching effect through the world's
/// <see cref="AudioOutput"/>, each held to its repeat limit (<see cref="EffectLimits"/>). Purchases and merges
/// call <see cref="Play"/> themselves. Lives for the whole run, so its volumes stay as set across scene loads.
/// </summary>
public sealed class SoundBoard : Behaviour
{
    /// <summary>Semitones above the base note of a pin hit for ball levels 1, 2, 3…: a major pentatonic scale,
    /// so hits of mixed levels sound like a tune; levels past the end use its last step.</summary>
    private static readonly int[] PinSteps = [0, 2, 4, 7, 9, 12, 14, 16, 19];
    /// <summary>Stereo spread of effects by their x position: pan per world unit, and the widest pan.</summary>
    private const float PanPerUnit = 0.15f, MaxPan = 0.6f;
    /// <summary>Seconds the scrape keeps sounding after the last dug step (the mouse digs every frame or two).</summary>
    public const float DigHoldSeconds = 0.12f;
    /// <summary>Seconds the scrape takes to rise to full level and to fall silent.</summary>
    public const float DigAttackSeconds = 0.05f, DigReleaseSeconds = 0.2f;

    private readonly RepeatLimit[] limits = Enum.GetValues<SoundEffect>().Select(EffectLimits.NewRepeatLimit).ToArray();
    private float masterVolume = 1f, effectsVolume = 0.8f;
    private float digHeld, digLevel;

    /// <summary>The board of the running world, or null where none was made (bare test worlds).</summary>
    public static SoundBoard? Instance => WorldSlot.OfRunning<SoundBoard>();

    /// <summary>Overall loudness, 0…1.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = Clamp01(value); }
    /// <summary>Loudness of the effects, 0…1 (under the master volume).</summary>
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Clamp01(value); }
    /// <summary>Silences everything; nothing is played (or counted) while it is on.</summary>
    public bool Muted { get; set; }
    /// <summary>The scrape's current level, 0…1, before the volumes.</summary>
    public float DigLevel => digLevel;

    public override void OnCreated()
    {
        World.Instances.Set(this);
        World.DontDestroyOnLoad(GameObject);
        EffectSynth.PrepareInBackground();
        var events = GameEvents.Of(World);
        events.PinPaid += OnPinPaid;
        events.BoosterPushed += OnBoosterPushed;
        events.GatePassed += OnGatePassed;
        events.Dug += OnDug;
        events.LevelWon += OnWon;
    }

    public override void OnDestroyed()
    {
        var events = GameEvents.Of(World);
        events.PinPaid -= OnPinPaid;
        events.BoosterPushed -= OnBoosterPushed;
        events.GatePassed -= OnGatePassed;
        events.Dug -= OnDug;
        events.LevelWon -= OnWon;
        WorldSlot.Release(this);
    }

    /// <summary>Plays an effect, unless muted or over its repeat limit. <paramref name="pitch"/> is a speed factor
    /// (2 = an octave up), <paramref name="pan"/> runs from −1 (left) to 1 (right). Returns whether it started.
    /// Dig is not a one-shot: it keeps the scrape sounding a moment longer.</summary>
    public bool Play(SoundEffect effect, float pitch = 1f, float pan = 0f)
    {
        if (effect == SoundEffect.Dig) { digHeld = DigHoldSeconds; return true; }
        float gain = Gain(effect);
        if (gain <= 0f) return false;
        var clip = EffectSynth.Clip(effect);
        var limit = limits[(int)effect];
        double now = World.Time.UnscaledTime;
        int sounding = limit.Sounding(now);
        if (!limit.TryStart(now, clip.Seconds / pitch)) return false;
        // Each voice already sounding softens the new one, so a crowd of hits stays about as loud as a few.
        World.Audio.Play(clip, gain / MathF.Sqrt(1 + sounding), pitch, pan);
        return true;
    }

    /// <summary>Pitch of a pin hit by a ball of <paramref name="level"/>: a step up the scale per level.</summary>
    public static float PinPitch(int level) =>
        MathF.Pow(2f, PinSteps[Math.Clamp(level - 1, 0, PinSteps.Length - 1)] / 12f);

    /// <summary>Pan of an effect at world x: a little to the side it happens on.</summary>
    public static float PanAt(float x) => Math.Clamp(x * PanPerUnit, -MaxPan, MaxPan);

    public override void OnFrame()
    {
        float dt = World.Time.UnscaledDeltaTime;
        bool digging = digHeld > 0f;
        digHeld = Math.Max(0f, digHeld - dt);
        digLevel = digging
            ? Math.Min(1f, digLevel + dt / DigAttackSeconds)
            : Math.Max(0f, digLevel - dt / DigReleaseSeconds);
        World.Audio.SetLoop(EffectSynth.Clip(SoundEffect.Dig), digLevel * Gain(SoundEffect.Dig));
    }

    private float Gain(SoundEffect effect) => Muted ? 0f : masterVolume * effectsVolume * EffectLimits.Of(effect).Loudness;

    private void OnWon() => Play(SoundEffect.LevelWon);

    private void OnPinPaid(Pin pin, Ball ball, long payout) =>
        Play(SoundEffect.PinHit, PinPitch(ball.Level), PanAt(pin.Transform.Position.X));

    private void OnBoosterPushed(Booster booster, Ball ball) =>
        Play(SoundEffect.Booster, 1f, PanAt(booster.Transform.Position.X));

    private void OnGatePassed(MultipleDoor gate, Ball ball) =>
        Play(SoundEffect.GateClone, 1f, PanAt(gate.Transform.Position.X));

    private void OnDug(System.Numerics.Vector2 point) => Play(SoundEffect.Dig);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
