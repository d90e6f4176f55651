using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Layout;

/// <summary>
/// Draws one mascot character from simple shapes: a round body with a lighter belly, eyes with
/// lids, brows, cheeks, a mouth, noodle arms, feet, a clothing slot per category and the little
/// effects its animations use. Every part sits in model coordinates (a 400 × 500 box, y up) on
/// the character's render layer.
/// </summary>
public static class MascotRigLayout
{
    public const float width = 400, height = 500;
    public const float ground = 62;
    static readonly Vector2 bodyCentre = new(200, 232);
    public const float bodyW = 268, bodyH = 256;

    public sealed record Look(Color body, Color belly, Color limb, Color cheek, Color accent, bool lashes);

    public static readonly Look lumoLook = new(Color.FromHex("#58C4B5"), Color.FromHex("#DDF4EF"), Color.FromHex("#43AA9C"),
        Color.FromHex("#F28B8B").WithAlpha(0.75f), Color.FromHex("#7BC96F"), false);
    public static readonly Look lumoaLook = new(Color.FromHex("#F6A58E"), Color.FromHex("#FFE6DC"), Color.FromHex("#E48A72"),
        Color.FromHex("#E8607F").WithAlpha(0.7f), Color.FromHex("#E85D8A"), true);

    static readonly Color ink = Color.FromHex("#2B2B2B");
    static readonly Color white = Color.white;

    sealed class Ctx(int layer)
    {
        public readonly int layer = layer;

        public RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h)
        {
            var go = new GameObject(name) { layer = layer };
            var t = go.transform;
            t.SetParent(parent, false);
            t.anchorMin = t.anchorMax = Vector2.Zero;
            t.pivot = new Vector2(0.5f, 0.5f);
            t.sizeDelta = new Vector2(w, h);
            t.anchoredPosition = new Vector2(x, y);
            return t;
        }

        /// <summary>A group the size of the model whose local coordinates are model coordinates.</summary>
        public RectTransform Group(RectTransform parent, string name, Vector2 pivotAt)
        {
            var t = Node(parent, name, pivotAt.X, pivotAt.Y, width, height);
            t.pivot = new Vector2(pivotAt.X / width, pivotAt.Y / height);
            return t;
        }

        public Image Shape(RectTransform parent, string name, Sprite sprite, Color color, float x, float y, float w, float h)
        {
            var img = Node(parent, name, x, y, w, h).gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.color = color;
            img.raycastTarget = false;
            return img;
        }
    }

    /// <summary>Builds the model of <paramref name="type"/> under <paramref name="parent"/> (its body camera).</summary>
    public static Lumo Build(RectTransform parent, CharType type, int layer, int sharedLayer)
    {
        var look = type == CharType.Lumoa ? lumoaLook : lumoLook;
        var c = new Ctx(layer);
        var model = c.Node(parent, type.ToString(), 0, 0, width, height);
        model.pivot = Vector2.Zero;
        var rig = model.gameObject.AddComponent<LumoRig>();

        var shadowCtx = new Ctx(sharedLayer);
        rig.shadow = shadowCtx.Shape(model, "shadow", MascotShapes.circle, new Color(0, 0, 0, 0.13f), 200, ground, 230, 30).transform;

        var figure = c.Group(model, "figure", new Vector2(200, ground));
        rig.figure = figure;
        rig.figureHome = figure.anchoredPosition;

        rig.footHomeL = new Vector2(148, ground + 20);
        rig.footHomeR = new Vector2(252, ground + 20);
        rig.footL = Foot(c, figure, "footL", rig.footHomeL, look);
        rig.footR = Foot(c, figure, "footR", rig.footHomeR, look);

        var torso = c.Group(figure, "torso", new Vector2(200, bodyCentre.Y - bodyH / 2));
        rig.torso = torso;

        rig.shoulderL = new Vector2(bodyCentre.X - bodyW / 2 + 34, 218);
        rig.shoulderR = new Vector2(bodyCentre.X + bodyW / 2 - 34, 218);
        rig.armLength = 92;

        c.Shape(torso, "body", MascotShapes.circle, look.body, bodyCentre.X, bodyCentre.Y, bodyW, bodyH);
        c.Shape(torso, "belly", MascotShapes.circle, look.belly, bodyCentre.X, bodyCentre.Y - 62, 170, 120);
        TopDecoration(c, torso, type, look);
        // Arms in front of the body, so crossed arms, claps and cheers read at a glance.
        rig.armL = c.Shape(torso, "armL", MascotShapes.Arm(-12), look.limb, rig.shoulderL.X, rig.shoulderL.Y, 230, 230);
        rig.armR = c.Shape(torso, "armR", MascotShapes.Arm(12), look.limb, rig.shoulderR.X, rig.shoulderR.Y, 230, 230);

        rig.frontOnly = MascotClothingLayout.BodySlots(c.Node, c.layer, torso, look.body, bodyCentre, bodyW, bodyH).gameObject;

        var face = c.Group(torso, "face", new Vector2(200, 250));
        rig.face = face;
        rig.faceHome = face.anchoredPosition;
        rig.left = BuildEye(c, face, "eyeL", new Vector2(152, 268), look, left: true);
        rig.right = BuildEye(c, face, "eyeR", new Vector2(248, 268), look, left: false);
        rig.BrowHome = 318;
        rig.browL = c.Shape(face, "browL", MascotShapes.Brow(0), ink, 152, rig.BrowHome, 48, 48);
        rig.browR = c.Shape(face, "browR", MascotShapes.Brow(0), ink, 248, rig.BrowHome, 48, 48);
        rig.cheekColor = look.cheek;
        rig.cheekL = c.Shape(face, "cheekL", MascotShapes.circle, look.cheek, 112, 226, 38, 22);
        rig.cheekR = c.Shape(face, "cheekR", MascotShapes.circle, look.cheek, 288, 226, 38, 22);
        rig.mouth = c.Shape(face, "mouth", MascotShapes.Mouth(MouthShape.Smile), Color.FromHex("#5A2A2A"), 200, 216, 84, 48);
        MascotClothingLayout.FaceSlots(c.Node, c.layer, face);
        MascotClothingLayout.HeadSlot(c.Node, c.layer, torso, type);

        rig.cane = MascotClothingLayout.CaneSlot(c.Node, c.layer, figure, rig.shoulderR);

        var fx = c.Group(model, "effects", new Vector2(200, 250));
        rig.sparkles = new[]
        {
            c.Shape(fx, "sparkle1", MascotShapes.sparkle, Style.gold, 70, 400, 40, 40),
            c.Shape(fx, "sparkle2", MascotShapes.sparkle, Style.gold, 338, 420, 34, 34),
            c.Shape(fx, "sparkle3", MascotShapes.star, Style.gold, 350, 300, 30, 30),
            c.Shape(fx, "sparkle4", MascotShapes.star, Style.gold, 52, 290, 26, 26),
        };
        rig.zzz = c.Shape(fx, "zzz", MascotShapes.zzz, Color.FromHex("#6B7DB3"), 332, 410, 40, 40);
        rig.sweat = c.Shape(fx, "sweat", MascotShapes.drop, Color.FromHex("#8CC8F0"), 318, 330, 26, 36);
        rig.cloud = c.Shape(fx, "cloud", MascotShapes.puff, Color.FromHex("#7A7F87"), 200, 440, 150, 80);
        rig.cloudScribble = c.Shape(rig.cloud.transform, "scribble", MascotShapes.scribble, Color.FromHex("#3C3F44"), 75, 38, 90, 50);
        rig.note = c.Shape(fx, "note", MascotShapes.note, Color.FromHex("#7E57C2"), 334, 392, 44, 50);
        rig.heart = c.Shape(fx, "heart", MascotShapes.heart, Color.FromHex("#E8506E"), 330, 392, 46, 42);
        rig.question = c.Shape(fx, "question", MascotShapes.question, Style.brand, 330, 410, 42, 56);

        var lumo = model.gameObject.AddComponent<Lumo>();
        rig.Apply(LumoPose.Neutral);
        rig.Apply(LumoPose.Neutral); // the effects start hidden
        return lumo;
    }

    static RectTransform Foot(Ctx c, RectTransform parent, string name, Vector2 at, Look look)
    {
        var foot = c.Node(parent, name, at.X, at.Y, 86, 46);
        c.Shape(foot, "sole", MascotShapes.circle, look.limb, 43, 23, 86, 46);
        MascotClothingLayout.ShoeSlot(c.Node, c.layer, foot);
        return foot;
    }

    static LumoRig.Eye BuildEye(Ctx c, RectTransform face, string name, Vector2 at, Look look, bool left)
    {
        const float w = 50, h = 60;
        var e = new LumoRig.Eye();
        var box = c.Node(face, name, at.X, at.Y, w, h);
        e.box = box;
        var clip = c.Node(box, "clip", w / 2, h / 2, w, h);
        clip.gameObject.AddComponent<RectMask2D>();
        e.white = c.Shape(clip, "white", MascotShapes.circle, white, w / 2, h / 2, w, h);
        e.pupilHome = new Vector2(w / 2 + (left ? 3 : -3), h / 2 - 3);
        e.pupil = c.Shape(clip, "pupil", MascotShapes.circle, ink, e.pupilHome.X, e.pupilHome.Y, 28, 32);
        e.shine = c.Shape(clip, "shine", MascotShapes.circle, white, e.pupilHome.X + 5, e.pupilHome.Y + 6, 10, 10);
        e.lidOpenY = h + 40;
        e.lidClosedY = h / 2 + 4;
        var lid = c.Shape(clip, "lid", MascotShapes.lid, look.body, w / 2, e.lidOpenY, w + 12, h + 8);
        e.lid = lid;
        if (look.lashes)
        {
            float side = left ? -1 : 1;
            c.Shape(box, "lash", Sprite.Icon([[new(0.2f, 0.8f), new(0.75f, 0.25f)]], 0.2f), ink, w / 2 + side * 24, h - 6, 18, 18)
                .transform.localScale = new Vector3(side, 1, 1);
        }
        e.happy = c.Shape(box, "happy", MascotShapes.happyEye, ink, w / 2, h / 2, w, h * 0.7f);
        e.closed = c.Shape(box, "closed", MascotShapes.closedEye, ink, w / 2, h / 2 - 6, w, h * 0.6f);
        e.star = c.Shape(box, "star", MascotShapes.star, Style.gold, w / 2, h / 2, w + 8, w + 8);
        return e;
    }

    static void TopDecoration(Ctx c, RectTransform torso, CharType type, Look look)
    {
        float top = bodyCentre.Y + bodyH / 2;
        if (type == CharType.Lumoa)
        {
            // Lumoa: a bow on the side of her head and a soft curl of hair.
            c.Shape(torso, "curl", Sprite.Icon([MascotShapes.Arc(0.5f, 0.55f, 0.3f, 160, 380)], 0.2f), look.limb, 200, top + 8, 50, 50);
            var bow = c.Node(torso, "bow", 268, top - 14, 90, 56);
            c.Shape(bow, "bowL", Sprite.Polygon([new(0.5f, 0.5f), new(0.02f, 0.05f), new(0.02f, 0.95f)]), look.accent, 24, 28, 48, 56);
            c.Shape(bow, "bowR", Sprite.Polygon([new(0.5f, 0.5f), new(0.98f, 0.05f), new(0.98f, 0.95f)]), look.accent, 66, 28, 48, 56);
            c.Shape(bow, "knot", MascotShapes.circle, look.accent, 45, 28, 22, 22);
        }
        else
        {
            // Lumo: a little sprout with a leaf.
            c.Shape(torso, "stem", Sprite.Icon([[new(0.5f, 1f), new(0.5f, 0.45f), new(0.58f, 0.15f)]], 0.16f), look.accent, 200, top + 22, 60, 60);
            c.Shape(torso, "leaf", MascotShapes.circle, look.accent, 222, top + 46, 40, 24);
        }
    }
}
