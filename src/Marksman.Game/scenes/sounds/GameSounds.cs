/*
 * Builds audio clips from noise, sweeps and tones the first time each is asked for, then returns
 * the same clip from then on. A public member reads a Lazy, whose factory runs a recipe such as
 * Shot or Impact or calls a SoundPresets method directly. The recipes shape separate layers, add
 * them into a silent buffer and pass it to Finish, which sets the level, fades the end and makes
 * the clip. All layers of a recipe must share Rate, or their pitches and times would disagree.
 * Seeds are fixed numbers, so each recipe asks for the same noise on each run.
 */
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Every sound of a mission, made in code once per run: a shot for each gun (the big rifles
/// heavier and longer), the bolt and the reload, the empty click, hits on bodies and heads, the
/// explosion, the enemies' distant fire, the pickup chime and the success and failure jingles.
/// </summary>
public static class GameSounds
{
    const int Rate = SoundSynth.DefaultSampleRate;

    /// <summary>
    /// Slot 0 holds gun 1, hence the minus one in GunShot, which also clamps: id 0 plays gun 1 and
    /// id 9 plays gun 8. Each lambda captures its own id, and a shot is synthesised only when that
    /// gun is first asked for.
    /// </summary>
    static readonly Lazy<AudioClip>[] shots = [.. Enumerable.Range(1, 8).Select(id => new Lazy<AudioClip>(() => Shot(id)))];

    /// <summary>The shot of gun 1 to 8.</summary>
    public static AudioClip GunShot(int gunId) => shots[Math.Clamp(gunId, 1, 8) - 1].Value;

    static readonly Lazy<AudioClip> boltStart = new(() => BoltHalf("BoltStart", 11, opening: true));
    static readonly Lazy<AudioClip> boltEnd = new(() => BoltHalf("BoltEnd", 12, opening: false));
    static readonly Lazy<AudioClip> reloadStart = new(() => Magazine("ReloadStart", 21, out_: true));
    static readonly Lazy<AudioClip> reloadEnd = new(() => Magazine("ReloadEnd", 22, out_: false));
    static readonly Lazy<AudioClip> empty = new(() => SoundPresets.Click(31, 3400, 0.05f));
    static readonly Lazy<AudioClip> explosion = new(() => SoundPresets.Explosion(41, 2.4f));
    static readonly Lazy<AudioClip> enemyShot = new(() => DistantShot(51));
    static readonly Lazy<AudioClip> pickup = new(() => SoundPresets.Jingle("Pickup", [SoundSynth.NoteHz(84), SoundSynth.NoteHz(91)], 0.08f, Waveform.Sine));
    /// <summary>
    /// The note numbers climb from 67 to end on 84, where Failure falls from 69 to 57 with steps of
    /// 0.24, twice as long as these.
    /// </summary>
    static readonly Lazy<AudioClip> success = new(() => SoundPresets.Jingle("Success",
        [SoundSynth.NoteHz(67), SoundSynth.NoteHz(72), SoundSynth.NoteHz(76), SoundSynth.NoteHz(79), 0, SoundSynth.NoteHz(76), SoundSynth.NoteHz(84)], 0.12f, Waveform.Triangle));
    static readonly Lazy<AudioClip> failure = new(() => SoundPresets.Jingle("Failure",
        [SoundSynth.NoteHz(69), SoundSynth.NoteHz(65), SoundSynth.NoteHz(62), 0, SoundSynth.NoteHz(57)], 0.24f, Waveform.Square));
    /// <summary>
    /// One Lazy covers the whole set, so the first request builds all three variants together.
    /// Their knock stays at or below 0.1, against 0.55 and up for the head hits.
    /// </summary>
    static readonly Lazy<AudioClip[]> bodyHits = new(() => [Impact("BodyHit1", 61, 0.0f), Impact("BodyHit2", 62, 0.1f), Impact("BodyHit3", 63, 0.05f)]);
    static readonly Lazy<AudioClip[]> headHits = new(() => [Impact("HeadHit1", 71, 0.55f), Impact("HeadHit2", 72, 0.6f)]);

    public static AudioClip BoltStart => boltStart.Value;
    public static AudioClip BoltEnd => boltEnd.Value;
    public static AudioClip ReloadStart => reloadStart.Value;
    public static AudioClip ReloadEnd => reloadEnd.Value;
    public static AudioClip Empty => empty.Value;
    public static AudioClip Explosion => explosion.Value;
    public static AudioClip EnemyShot => enemyShot.Value;
    public static AudioClip Pickup => pickup.Value;
    public static AudioClip Success => success.Value;
    public static AudioClip Failure => failure.Value;
    public static IReadOnlyList<AudioClip> BodyHits => bodyHits.Value;
    public static IReadOnlyList<AudioClip> HeadHits => headHits.Value;

    /// <summary>How heavy each gun sounds, 0 (the starter rifle) to 1 (the heaviest).</summary>
    public static float Weight(int gunId) => gunId switch
    {
        1 => 0f, 2 => 0.35f, 3 => 0.45f, 4 => 0.3f, 5 => 0.6f, 6 => 0.7f, 7 => 0.85f, _ => 1f,
    };

    static AudioClip Shot(int id)
    {
        // Everything below scales with this weight, which doesn't follow gun order: gun 4 (0.3) is
        // lighter than gun 2 (0.35). For gun 5, k = 0.6 gives 0.7 + 0.54 = 1.24 seconds, a crack
        // filtered at 2060 Hz and a thump falling from 128 to about 33 Hz.
        float k = Weight(id);
        float seconds = 0.7f + 0.9f * k;
        // Three consecutive seeds are used per gun, and the step of 7 keeps them apart: gun 1
        // takes 107 to 109, gun 2 takes 114 to 116.
        int seed = 100 + id * 7;
        // The crack: brighter and shorter for light rifles.
        var crack = SoundSynth.HighPass(SoundSynth.WhiteNoise(0.05f, seed, Rate), 2600 - 900 * k, Rate);
        SoundSynth.Decay(crack, 0.004f + 0.004f * k, Rate);
        // The body of the report, darker for the big ones.
        var body = SoundSynth.LowPass(SoundSynth.PinkNoise(0.4f, seed + 1, Rate), 1400 - 700 * k, Rate);
        SoundSynth.Envelope(body, 0.002f, 0f, 1f, 0f, Rate);
        SoundSynth.Decay(body, 0.035f + 0.05f * k, Rate);
        // A falling thump, deeper and longer with the calibre.
        var thump = SoundSynth.Sweep(Waveform.Sine, 170 - 70 * k, 38 - 8 * k, 0.3f + 0.2f * k, Rate);
        SoundSynth.Decay(thump, 0.03f + 0.06f * k, Rate);
        // The echo rolling off the buildings and hills.
        var tail = SoundSynth.LowPass(SoundSynth.BrownNoise(seconds, seed + 2, Rate), 900 - 300 * k, Rate);
        // Brought to a known peak after filtering, so that the tail's gain in the mix means the
        // same whatever level the filtered noise came out at.
        SoundSynth.Normalize(tail, 1f);
        SoundSynth.Envelope(tail, 0.02f, 0f, 1f, seconds * 0.6f, Rate);
        SoundSynth.Decay(tail, seconds * 0.22f, Rate);

        // As long as the tail, the longest layer: 0.7 seconds at k = 0 and 1.6 at k = 1.
        var mix = SoundSynth.Silence(seconds, Rate);
        // Only the ratios between these gains count, because Finish rescales the sum. From k = 0
        // to 1 the crack drops from 1.0 to 0.8 while the body rises from 1.2 to 2.0 and the thump
        // from 0.5 to 1.4, moving the balance to the low end.
        SoundSynth.Add(mix, crack, 1.0f - 0.2f * k);
        SoundSynth.Add(mix, body, 1.2f + 0.8f * k);
        SoundSynth.Add(mix, thump, 0.5f + 0.9f * k);
        // Starts 15 ms late, so the crack is heard before the echo.
        SoundSynth.Add(mix, tail, 0.25f + 0.2f * k, 0.015f, Rate);
        return Finish($"Shot{id}", mix, 2.2f + k);
    }

    static AudioClip DistantShot(int seed)
    {
        // Far off, the crack is gone and the report arrives dull, with a long echo.
        var body = SoundSynth.LowPass(SoundSynth.PinkNoise(0.3f, seed, Rate), 600, Rate);
        SoundSynth.Decay(body, 0.05f, Rate);
        var crack = SoundSynth.LowPass(SoundSynth.HighPass(SoundSynth.WhiteNoise(0.03f, seed + 1, Rate), 900, Rate), 2500, Rate);
        SoundSynth.Decay(crack, 0.006f, Rate);
        var tail = SoundSynth.LowPass(SoundSynth.BrownNoise(1.3f, seed + 2, Rate), 500, Rate);
        SoundSynth.Normalize(tail, 1f);
        SoundSynth.Envelope(tail, 0.05f, 0f, 1f, 0.9f, Rate);
        SoundSynth.Decay(tail, 0.35f, Rate);
        var mix = SoundSynth.Silence(1.3f, Rate);
        SoundSynth.Add(mix, crack, 0.35f);
        SoundSynth.Add(mix, body, 1f, 0.01f, Rate);
        SoundSynth.Add(mix, tail, 0.45f, 0.04f, Rate);
        var clip = Finish("EnemyShot", mix, 1.6f);
        // Must come after Finish, whose normalising would cancel it. The peak ends near 0.95 *
        // 0.75 = 0.71, below the player's own shots.
        SoundSynth.Gain(clip.Samples, 0.75f);
        return clip;
    }

    static AudioClip BoltHalf(string name, int seed, bool opening)
    {
        float seconds = 0.3f;
        var mix = SoundSynth.Silence(seconds, Rate);
        var click = SoundPresets.Click(seed, opening ? 2100 : 1700, 0.06f).Samples;
        var slide = SoundSynth.HighPass(SoundSynth.LowPass(SoundSynth.WhiteNoise(0.16f, seed + 1, Rate), 6500, Rate), 1400, Rate);
        SoundSynth.Envelope(slide, 0.02f, 0.04f, 0.6f, 0.06f, Rate);
        // The same two layers in opposite order tell the halves apart: opening clicks and then
        // slides, closing slides and then clicks. The closing click waits until 0.17 seconds, just
        // after the 0.16 second slide has ended.
        if (opening)
        {
            SoundSynth.Add(mix, click, 1f);
            SoundSynth.Add(mix, slide, 0.4f, 0.06f, Rate);
        }
        else
        {
            SoundSynth.Add(mix, slide, 0.4f);
            SoundSynth.Add(mix, click, 1f, 0.17f, Rate);
        }
        return Finish(name, mix, 1.3f);
    }

    static AudioClip Magazine(string name, int seed, bool out_)
    {
        float seconds = 0.45f;
        var mix = SoundSynth.Silence(seconds, Rate);
        var latch = SoundPresets.Click(seed, 2600, 0.05f).Samples;
        var rattle = SoundSynth.HighPass(SoundSynth.WhiteNoise(0.12f, seed + 1, Rate), 2200, Rate);
        SoundSynth.Envelope(rattle, 0.005f, 0.03f, 0.3f, 0.05f, Rate);
        var thunk = SoundSynth.Decay(SoundSynth.Sweep(Waveform.Sine, 260, 120, 0.12f, Rate), 0.02f, Rate);
        // Taking the magazine out is a latch followed by a rattle 50 ms later; putting it in is a
        // low thunk with a short noise burst, then the latch at 0.2 seconds as it locks.
        if (out_)
        {
            SoundSynth.Add(mix, latch, 0.9f);
            SoundSynth.Add(mix, rattle, 0.5f, 0.05f, Rate);
        }
        else
        {
            SoundSynth.Add(mix, thunk, 1f);
            SoundSynth.Add(mix, SoundSynth.LowPass(SoundSynth.WhiteNoise(0.04f, seed + 2, Rate), 3000, Rate), 0.5f);
            SoundSynth.Add(mix, latch, 1f, 0.2f, Rate);
        }
        return Finish(name, mix, 1.4f);
    }

    // A bullet meeting flesh: a dull slap; with a bright knock for a helmet.
    static AudioClip Impact(string name, int seed, float knock)
    {
        // Slap and thud are the same for body and head apart from the noise seed; knock is just
        // the gain of the 1250 Hz ping, and 0 leaves it out. Since Finish evens out the peak, a
        // larger knock makes the hit brighter rather than louder.
        var slap = SoundSynth.LowPass(SoundSynth.PinkNoise(0.25f, seed, Rate), 900, Rate);
        SoundSynth.Decay(slap, 0.025f, Rate);
        var thud = SoundSynth.Decay(SoundSynth.Sweep(Waveform.Sine, 150, 60, 0.25f, Rate), 0.04f, Rate);
        var ping = SoundSynth.Decay(SoundSynth.Tone(Waveform.Triangle, 1250, 0.25f, Rate), 0.03f, Rate);
        var mix = SoundSynth.Silence(0.3f, Rate);
        SoundSynth.Add(mix, slap, 1f);
        SoundSynth.Add(mix, thud, 0.8f);
        SoundSynth.Add(mix, ping, knock);
        return Finish(name, mix, 1.5f);
    }

    /// <summary>
    /// The last step of each recipe here; it changes mix in place, so the buffer must not be reused
    /// as raw material afterwards.
    /// </summary>
    static AudioClip Finish(string name, float[] mix, float drive)
    {
        // A peak of 1 before clipping makes drive act equally on each mix, however many layers
        // were summed. Clipping alters the peak, so the level is set again, to 0.95, afterwards.
        SoundSynth.Normalize(mix, 1f);
        SoundSynth.SoftClip(mix, drive);
        SoundSynth.Normalize(mix, 0.95f);
        // Fades the last 6 ms to zero so the clip doesn't end in a click. With a fade of 4
        // samples, the last four are multiplied by 0.75, 0.5, 0.25 and 0 in playing order. Min
        // keeps the index inside a shorter buffer, and an empty one skips the loop.
        int fade = Math.Min(mix.Length, SoundSynth.SampleCount(0.006f, Rate));
        for (int i = 0; i < fade; i++) mix[mix.Length - 1 - i] *= i / (float)fade;
        return SoundSynth.ToClip(name, mix, Rate);
    }
}
