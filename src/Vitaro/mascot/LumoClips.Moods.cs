using Vitaro.Engine.Animators;


namespace Vitaro.Mascot;

// The tap reaction, the moods (three each), the head view and the one-off states.
public static partial class LumoClips
{
    // ---- tap reaction ----
    public static AnimationClip TapGiggle() => Clip("tap_giggle", 1.8f, false, t =>
    {
        var p = LumoPose.Neutral;
        float surprise = Window(t, 0, 0.3f, 0.05f);
        p.y = Hop(t, 0.02f, 0.3f, 40);
        if (surprise > 0.3f)
        {
            p.Eyes(EyeShape.Wide);
            p.mouth = MouthShape.O;
            p.Arms(100);
            p.browY = 8;
        }
        else
        {
            p.Eyes(EyeShape.Happy);
            p.mouth = MouthShape.BigSmile;
            p.x = 6 * Sin(t * 9) * Window(t, 0.3f, 0.95f);
            p.armL = p.armR = -30;
            p.blush = 1;
            p.heart = Window(t, 0.35f, 0.95f);
        }
        return p;
    });

    // ---- moods ----
    public static AnimationClip EcstaticCheer() => Clip("ecstatic_cheer", 1.6f, true, t =>
    {
        var p = LumoPose.Neutral;
        p.y = Hop(t, 0.05f, 0.55f, 50);
        p.Arms(140 + 12 * Sin(t * 4));
        p.Eyes(EyeShape.Star);
        p.mouth = MouthShape.BigSmile;
        p.sy = 1 + 0.06f * (p.y / 50) - 0.1f * Hump(t, 0.55f, 0.7f);
        p.sparkle = 1;
        p.blush = 0.8f;
        return p;
    });

    public static AnimationClip EcstaticSpinJump() => Clip("ecstatic_spin_jump", 2f, true, t =>
    {
        var p = LumoPose.Neutral;
        p.y = Hop(t, 0.05f, 0.65f, 60);
        p.turn = Ramp(t, 0.1f, 0.6f);
        p.Arms(120 + 40 * Hump(t, 0.05f, 0.65f));
        p.Eyes(EyeShape.Happy);
        p.mouth = MouthShape.BigSmile;
        p.sparkle = 1;
        return p;
    });

    public static AnimationClip EcstaticDance() => Clip("ecstatic_dance", 2f, true, t =>
    {
        var p = LumoPose.Neutral;
        float s = Sin(t * 2);
        p.x = 26 * s;
        p.y = 18 * MathF.Abs(Sin(t * 2));
        p.armL = 135 + 20 * s;
        p.armR = 135 - 20 * s;
        p.Eyes(EyeShape.Star);
        p.mouth = MouthShape.Grin;
        p.heart = 1;
        p.sparkle = 0.8f;
        p.footL = 12 * Math.Max(0, s);
        p.footR = 12 * Math.Max(0, -s);
        return p;
    });

    public static AnimationClip HappySmileWave() => Clip("happy_smile_wave", 2f, true, t =>
    {
        var p = Breath(t, 2);
        p.armR = 135 + 25 * Sin(t * 3);
        p.armL = 20;
        p.mouth = MouthShape.BigSmile;
        p.Eyes(EyeShape.Happy);
        p.blush = 0.6f;
        p.faceX = 6;
        return p;
    });

    public static AnimationClip HappyBounce() => Clip("happy_bounce", 1.4f, true, t =>
    {
        var p = LumoPose.Neutral;
        p.y = Hop(t, 0, 0.5f, 30) + Hop(t, 0.5f, 1f, 30);
        p.sy = 1 + 0.05f * Sin(t * 2);
        p.Arms(60 + 20 * Sin(t * 2));
        p.mouth = MouthShape.BigSmile;
        p.Eyes(p.y > 8 ? EyeShape.Happy : EyeShape.Open);
        p.blush = 0.5f;
        p.note = 0.8f;
        return p;
    });

    public static AnimationClip HappyClap() => Clip("happy_clap", 1.6f, true, t =>
    {
        var p = Breath(t, 2);
        float clap = 0.5f + 0.5f * Sin(t * 4);
        p.armL = p.armR = -(50 + 45 * clap);
        p.Eyes(EyeShape.Happy);
        p.mouth = MouthShape.Grin;
        p.blush = 0.8f;
        p.y = 6 * clap;
        return p;
    });

    public static AnimationClip OkNod() => Clip("ok_nod", 2.2f, true, t =>
    {
        var p = Breath(t);
        p.faceY = -10 * Hump(t, 0.2f, 0.4f) - 10 * Hump(t, 0.45f, 0.65f);
        p.mouth = MouthShape.Smile;
        p.mouthScale = 0.7f;
        p.lidL = p.lidR = 0.2f + Blink(t, 0.85f);
        p.armL = p.armR = 15;
        return p;
    });

    public static AnimationClip OkShrug() => Clip("ok_shrug", 2.4f, true, t =>
    {
        var p = Breath(t);
        float s = Window(t, 0.15f, 0.7f, 0.12f);
        p.Arms(12 + 88 * s);
        p.sy = 1 - 0.05f * s;
        p.y = -4 * s;
        p.browY = 8 * s;
        p.brow = -10 * s;
        p.mouth = s > 0.5f ? MouthShape.Smirk : MouthShape.Flat;
        p.lookX = 0.5f * s;
        p.faceX = -6 * s;
        return p;
    });

    public static AnimationClip OkThumb() => Clip("ok_thumb", 2.2f, true, t =>
    {
        var p = Breath(t);
        float up = Window(t, 0.1f, 0.85f, 0.1f);
        p.armR = 12 + 95 * up;
        p.mouth = MouthShape.Smile;
        p.eyeR = up > 0.5f && t > 0.4f && t < 0.55f ? EyeShape.Happy : EyeShape.Open;
        p.lidL = 0.15f;
        p.lidR = 0.15f;
        p.faceX = 5 * up;
        return p;
    });

    public static AnimationClip GrumpySulk() => Clip("grumpy_sulk", 2.6f, true, t =>
    {
        var p = Breath(t);
        p.armL = p.armR = -75;
        p.brow = 22;
        p.browY = -6;
        p.lidL = p.lidR = 0.35f;
        p.mouth = MouthShape.Frown;
        p.lookX = -0.8f;
        p.faceX = -14;
        p.cloud = 1;
        p.sy = 0.97f;
        return p;
    });

    public static AnimationClip GrumpyStomp() => Clip("grumpy_stomp", 1.6f, true, t =>
    {
        var p = LumoPose.Neutral;
        float stomp = Hump(t, 0.1f, 0.45f);
        p.footR = 28 * stomp;
        p.sy = 1 - 0.08f * Hump(t, 0.42f, 0.6f);
        p.sx = 1 + 0.06f * Hump(t, 0.42f, 0.6f);
        p.Arms(-10);
        p.armL = -10 + 30 * stomp;
        p.brow = 24;
        p.browY = -5;
        p.mouth = MouthShape.Wavy;
        p.lidL = p.lidR = 0.3f;
        p.cloud = 0.7f;
        return p;
    });

    public static AnimationClip GrumpySigh() => Clip("grumpy_sigh", 3f, true, t =>
    {
        var p = LumoPose.Neutral;
        float slump = Window(t, 0.1f, 0.9f, 0.25f);
        p.sy = 1 - 0.08f * slump;
        p.faceY = -16 * slump;
        p.Arms(4);
        p.brow = -14;
        p.lidL = p.lidR = 0.5f;
        p.lookY = -0.7f;
        p.mouth = MouthShape.Frown;
        p.sweat = Window(t, 0.2f, 0.85f);
        return p;
    });

    // ---- head view ----
    public static AnimationClip HeadBlink() => Clip("head_blink", 3f, true, t =>
    {
        var p = Breath(t);
        p.lidL = p.lidR = Blink(t, 0.3f) + Blink(t, 0.42f);
        p.mouth = MouthShape.Smile;
        return p;
    });

    public static AnimationClip HeadLook() => Clip("head_look", 3.2f, true, t =>
    {
        var p = Breath(t);
        p.lookX = Sin(t) * Window(t, 0.05f, 0.95f, 0.1f);
        p.lookY = 0.4f * Hump(t, 0.3f, 0.7f);
        p.faceX = 8 * p.lookX;
        p.browY = 3 * Hump(t, 0.2f, 0.8f);
        return p;
    });

    public static AnimationClip HeadSmile() => Clip("head_smile", 2.6f, true, t =>
    {
        var p = Breath(t);
        float s = Window(t, 0.2f, 0.8f, 0.1f);
        p.mouth = s > 0.5f ? MouthShape.BigSmile : MouthShape.Smile;
        if (s > 0.5f) p.Eyes(EyeShape.Happy);
        p.blush = s;
        return p;
    });

    // ---- one-off states ----
    public static AnimationClip Off() => Clip("off", 1f, true, _ => LumoPose.Neutral);

    public static AnimationClip WardrobeIdle() => Clip("wardrobe_pose", 3f, true, t =>
    {
        var p = Breath(t, 2);
        p.lookY = -0.8f;
        p.lookX = 0.3f * Sin(t);
        p.x = 6 * Sin(t);
        p.armL = 20 + 10 * Sin(t);
        p.armR = 20 - 10 * Sin(t);
        p.mouth = MouthShape.Smile;
        return p;
    });

    public static AnimationClip SelectionIdle() => Clip("selection_idle", 2.4f, true, t =>
    {
        var p = Breath(t, 2);
        p.y = 4 * Sin(t * 2);
        p.browY = 5;
        p.lookY = 0.2f;
        p.Arms(-25);
        p.lidL = p.lidR = Blink(t, 0.7f);
        return p;
    });

    public static AnimationClip Chosen() => Clip("chosen_cheer", 1.8f, false, t =>
    {
        var p = LumoPose.Neutral;
        p.y = Hop(t, 0.05f, 0.45f, 60) + Hop(t, 0.5f, 0.85f, 40);
        p.Arms(136 + 14 * Sin(t * 4));
        p.Eyes(EyeShape.Star);
        p.mouth = MouthShape.BigSmile;
        p.sparkle = 1;
        p.blush = 1;
        return p;
    });

    public static AnimationClip Sulk() => Clip("not_chosen_sulk", 2.4f, false, t =>
    {
        var p = LumoPose.Neutral;
        float s = Ramp(t, 0, 0.15f);
        p.armL = p.armR = -75 * s;
        p.brow = 20 * s;
        p.mouth = MouthShape.Frown;
        p.lookX = -0.9f * s;
        p.faceX = -16 * s;
        p.lidL = p.lidR = 0.35f * s;
        p.cloud = Window(t, 0.1f, 1f, 0.1f);
        p.x = -4 * s;
        return p;
    });

    public static AnimationClip NewOutfit() => Clip("new_outfit", 2.6f, false, t =>
    {
        var p = LumoPose.Neutral;
        p.turn = Ramp(t, 0.1f, 0.55f);
        p.y = Hop(t, 0.55f, 0.8f, 45);
        float show = Window(t, 0.55f, 1f, 0.1f);
        p.armL = 12 + 120 * show;
        p.armR = 12 + 60 * Hump(t, 0.1f, 0.55f) + 120 * show;
        p.Eyes(show > 0.5f ? EyeShape.Star : EyeShape.Open);
        p.mouth = show > 0.5f ? MouthShape.BigSmile : MouthShape.O;
        p.sparkle = show;
        return p;
    });
}
