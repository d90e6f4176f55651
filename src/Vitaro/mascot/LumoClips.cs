using Vitaro.Engine.Animators;


namespace Vitaro.Mascot;

/// <summary>
/// The mascot's animations, each a little scene of its own: a function from the position in
/// the clip (0..1) to a pose. Idles first (two simple, eleven special), then the moods (three
/// each), the tap reaction and the one-off states.
/// </summary>
public static partial class LumoClips
{
    const float Tau = MathF.Tau;

    static AnimationClip Clip(string name, float length, bool loop, Func<float, LumoPose> pose) =>
        new AnimationClip(name, length, loop).AddTrack((go, t) =>
        {
            var p = pose(t);
            p.fxTime = t * length;
            LumoRig.Of(go)?.Apply(p);
        });

    // ---- helpers ----
    static float Sin(float cycles) => MathF.Sin(cycles * Tau);
    static float Hump(float t, float from, float to) => t <= from || t >= to ? 0 : MathF.Sin((t - from) / (to - from) * MathF.PI);
    static float Ramp(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0, 1);
    static float Window(float t, float from, float to, float edge = 0.06f) => Ramp(t, from, from + edge) * (1 - Ramp(t, to - edge, to));
    static float Blink(float t, float at, float length = 0.06f) => Hump(t, at, at + length);
    static float Hop(float t, float from, float to, float h) => Hump(t, from, to) * h;
    static LumoPose Breath(float t, float cycles = 1)
    {
        var p = LumoPose.Neutral;
        p.sy = 1 + 0.025f * Sin(t * cycles);
        p.sx = 1 - 0.012f * Sin(t * cycles);
        return p;
    }

    // ---- simple idles (0, 1) ----
    public static AnimationClip IdleBreathe() => Clip("idle_breathe", 3f, true, t =>
    {
        var p = Breath(t, 2);
        p.y = 3 * Sin(t * 2);
        p.lidL = p.lidR = Blink(t, 0.62f);
        p.armL = p.armR = 12 + 4 * Sin(t * 2);
        return p;
    });

    public static AnimationClip IdleLookAround() => Clip("idle_look_around", 3.4f, true, t =>
    {
        var p = Breath(t, 2);
        p.lookX = -Window(t, 0.1f, 0.42f, 0.08f) + Window(t, 0.5f, 0.82f, 0.08f);
        p.faceX = p.lookX * 10;
        p.lidL = p.lidR = Blink(t, 0.45f);
        p.browY = 4 * Hump(t, 0.1f, 0.9f);
        return p;
    });

    // ---- special idles (2..12) ----
    public static AnimationClip IdleWave() => Clip("idle_wave", 2.6f, false, t =>
    {
        var p = Breath(t, 2);
        float up = Window(t, 0.05f, 0.9f, 0.12f);
        p.armR = 12 + up * (140 + 25 * Sin(t * 5));
        p.mouth = up > 0.5f ? MouthShape.BigSmile : MouthShape.Smile;
        p.eyeL = p.eyeR = up > 0.5f ? EyeShape.Happy : EyeShape.Open;
        p.faceX = up * 8;
        p.blush = up * 0.6f;
        return p;
    });

    public static AnimationClip IdleStretch() => Clip("idle_stretch", 3f, false, t =>
    {
        var p = LumoPose.Neutral;
        float s = Window(t, 0.1f, 0.8f, 0.2f);
        p.sy = 1 + 0.1f * s;
        p.sx = 1 - 0.05f * s;
        p.Arms(12 + 138 * s);
        p.lidL = p.lidR = s;
        p.mouth = s > 0.6f ? MouthShape.O : MouthShape.Smile;
        p.footL = p.footR = 0;
        p.y = 4 * s;
        return p;
    });

    public static AnimationClip IdleYawn() => Clip("idle_yawn", 3.2f, false, t =>
    {
        var p = Breath(t);
        float y = Window(t, 0.15f, 0.7f, 0.15f);
        p.mouth = y > 0.2f ? MouthShape.Yawn : MouthShape.Flat;
        p.mouthScale = 0.6f + 0.5f * y;
        p.eyeL = p.eyeR = y > 0.4f ? EyeShape.Closed : EyeShape.Open;
        p.lidL = p.lidR = 0.5f * Ramp(t, 0, 0.15f) + 0.4f * (1 - Ramp(t, 0.75f, 0.95f));
        p.armR = 12 + 130 * y;
        p.sy = 1 + 0.06f * y;
        p.zzz = Window(t, 0.35f, 0.85f, 0.1f);
        p.brow = -8 * y;
        return p;
    });

    public static AnimationClip IdleHop() => Clip("idle_hop", 2f, false, t =>
    {
        var p = LumoPose.Neutral;
        p.y = Hop(t, 0.1f, 0.4f, 55) + Hop(t, 0.5f, 0.8f, 55);
        float land = Hump(t, 0.38f, 0.5f) + Hump(t, 0.78f, 0.9f) + Hump(t, 0f, 0.1f);
        p.sy = 1 - 0.12f * land + 0.06f * (p.y / 55);
        p.sx = 1 + 0.1f * land;
        p.Arms(12 + 80 * (p.y / 55));
        p.Eyes(p.y > 10 ? EyeShape.Happy : EyeShape.Open);
        p.mouth = MouthShape.BigSmile;
        return p;
    });

    public static AnimationClip IdleSpin() => Clip("idle_spin", 2.4f, false, t =>
    {
        var p = LumoPose.Neutral;
        float s = Ramp(t, 0.15f, 0.75f);
        p.turn = s * s * (3 - 2 * s);
        p.Arms(12 + 70 * Hump(t, 0.1f, 0.85f));
        p.y = Hop(t, 0.2f, 0.7f, 20);
        p.Eyes(t > 0.75f ? EyeShape.Happy : EyeShape.Open);
        p.mouth = MouthShape.O;
        if (t > 0.75f) p.mouth = MouthShape.BigSmile;
        p.sparkle = Window(t, 0.7f, 1f, 0.1f);
        return p;
    });

    public static AnimationClip IdleDance() => Clip("idle_dance", 3f, false, t =>
    {
        var p = LumoPose.Neutral;
        float sway = Sin(t * 4) * Window(t, 0, 1, 0.1f);
        p.x = 22 * sway;
        p.faceX = 8 * sway;
        p.armL = 12 + 90 * Math.Max(0, sway) + 20;
        p.armR = 12 + 90 * Math.Max(0, -sway) + 20;
        p.footL = 10 * Math.Max(0, -sway);
        p.footR = 10 * Math.Max(0, sway);
        p.Eyes(EyeShape.Happy);
        p.mouth = MouthShape.Smile;
        p.note = Window(t, 0.05f, 0.95f, 0.1f);
        return p;
    });

    public static AnimationClip IdleFootTap() => Clip("idle_foot_tap", 2.8f, false, t =>
    {
        var p = Breath(t);
        p.footR = 12 * MathF.Max(0, Sin(t * 6)) * Window(t, 0.1f, 0.9f);
        p.lookX = 0.9f * Window(t, 0.05f, 0.95f, 0.1f);
        p.lookY = 0.3f;
        p.mouth = MouthShape.Smirk;
        p.armL = -20;
        p.armR = -20;
        p.browY = -2;
        p.brow = 6;
        p.lidL = p.lidR = 0.25f;
        return p;
    });

    public static AnimationClip IdleDoze() => Clip("idle_doze", 3.4f, false, t =>
    {
        var p = Breath(t, 2);
        float sleep = Window(t, 0.05f, 0.78f, 0.2f);
        p.lidL = p.lidR = sleep;
        p.faceY = -12 * sleep;
        p.sy = 1 - 0.04f * sleep;
        p.zzz = Window(t, 0.25f, 0.75f);
        p.mouth = sleep > 0.7f ? MouthShape.O : MouthShape.Smile;
        p.mouthScale = sleep > 0.7f ? 0.6f : 1;
        float jolt = Hump(t, 0.78f, 0.9f);
        if (jolt > 0)
        {
            p.Eyes(EyeShape.Wide);
            p.y = 25 * jolt;
            p.mouth = MouthShape.O;
            p.Arms(12 + 60 * jolt);
        }
        return p;
    });

    public static AnimationClip IdleThink() => Clip("idle_think", 3.2f, false, t =>
    {
        var p = Breath(t);
        float think = Window(t, 0.05f, 0.65f, 0.1f);
        p.armR = 12 - 150 * think;
        p.lookX = 0.5f * think;
        p.lookY = 0.9f * think;
        p.brow = -6 * think;
        p.browY = 4 * think;
        p.mouth = think > 0.5f ? MouthShape.Smirk : MouthShape.Smile;
        p.question = Window(t, 0.15f, 0.62f);
        float idea = Window(t, 0.65f, 1f, 0.08f);
        if (idea > 0)
        {
            p.armR = 12 + 150 * idea;
            p.Eyes(EyeShape.Wide);
            p.mouth = MouthShape.BigSmile;
            p.sparkle = idea;
            p.y = Hop(t, 0.65f, 0.85f, 20);
        }
        return p;
    });

    public static AnimationClip IdleClap() => Clip("idle_clap", 2.4f, false, t =>
    {
        var p = Breath(t);
        float on = Window(t, 0.05f, 0.9f, 0.08f);
        float clap = 0.5f + 0.5f * Sin(t * 6);
        p.armL = p.armR = 12 - on * (60 + 40 * clap);
        p.Eyes(EyeShape.Happy);
        p.mouth = MouthShape.Grin;
        p.blush = on * 0.7f;
        p.sparkle = on * (clap > 0.85f ? 1 : 0.2f);
        return p;
    });

    public static AnimationClip IdleWink() => Clip("idle_wink", 2.2f, false, t =>
    {
        var p = Breath(t);
        float w = Window(t, 0.15f, 0.75f, 0.06f);
        if (w > 0.5f) p.eyeR = EyeShape.Happy;
        p.lidL = 0.15f * w;
        p.faceX = 10 * w;
        p.armR = 12 + 100 * w;
        p.mouth = w > 0.5f ? MouthShape.Smirk : MouthShape.Smile;
        p.heart = Window(t, 0.3f, 0.85f, 0.1f);
        p.blush = w;
        return p;
    });
}
