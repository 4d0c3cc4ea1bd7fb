/*
 * Turns an outfit into a list of body parts, each a coloured shape with a centre and size in the
 * frame of one bone. Parts lays down the trunk and head, then both sides in one loop, then the
 * headwear and the mark; BodyLook.Dress hangs each result on its bone. Blocks overlap freely, and
 * surface details show because they stand a few millimetres proud of the block beneath, so
 * resizing a block means checking what lies on it.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Mathematics;

namespace Overcity.Game.Humanoid;

/// <summary>
/// BodyPartRendering draws any value other than Sphere and Cylinder as a box, so a new shape needs
/// an arm there.
/// </summary>
public enum PartShape { Box, Sphere, Cylinder }

/// <summary>One piece of a segmented body: a shape fixed to a bone, sized in metres in the bone's frame.</summary>
public readonly record struct BodyPart(string Name, HumanBone Bone, PartShape Shape, Vector3 Center, Vector3 Size, Color Color);

/// <summary>
/// The low-poly body of a humanoid in a given outfit: head, torso, limbs, hands and feet as flat-shaded
/// blocks on the bones, plus what the outfit adds (caps, bandanas, stripes, emblems). Only data; the
/// character builder turns the parts into rendered objects.
/// </summary>
public static class CharacterLook
{
    public static IReadOnlyList<BodyPart> Parts(Outfit o)
    {
        // Room for the largest outfit without growing: 24 common parts, 2 shoulder stripes, 4 for
        // the police cap and 3 for the hero emblem make 33.
        var parts = new List<BodyPart>(40);
        void Add(string name, HumanBone bone, Vector3 center, Vector3 size, Color color, PartShape shape = PartShape.Box) =>
            parts.Add(new BodyPart(name, bone, shape, center, size, color));

        var hands = o.Gloves ? o.Accent : o.Skin;
        var forearms = o.ShortSleeves ? o.Skin : o.Sleeves;

        // Torso: pelvis, belly and chest narrow towards the waist.
        Add("Pelvis", HumanBone.Hips, new(0, -0.02f, 0), new(0.33f, 0.17f, 0.20f), o.Pants);
        Add("Belly", HumanBone.Spine, new(0, 0.09f, 0), new(0.30f, 0.20f, 0.185f), o.Shirt);
        Add("Chest", HumanBone.Chest, new(0, 0.125f, 0), new(0.40f, 0.27f, 0.23f), o.Shirt);
        Add("Neck", HumanBone.Neck, new(0, 0.04f, 0), new(0.09f, 0.10f, 0.09f), o.Skin, PartShape.Cylinder);

        // Head with hair and eyes, so the facing reads even from afar.
        Add("Head", HumanBone.Head, new(0, 0.12f, 0.01f), new(0.20f, 0.24f, 0.22f), o.Skin);
        Add("HairTop", HumanBone.Head, new(0, 0.235f, -0.005f), new(0.215f, 0.05f, 0.235f), o.Hair);
        // Long hair is taller but centred lower, so the top edge hardly moves: 0.10 + 0.11 = 0.21
        // against 0.15 + 0.065 = 0.215, while the bottom drops from 0.085 to -0.01.
        Add("HairBack", HumanBone.Head, new(0, o.LongHair ? 0.10f : 0.15f, -0.1f), new(0.215f, o.LongHair ? 0.22f : 0.13f, 0.05f), o.Hair);
        // The head's front face is at z 0.01 + 0.11 = 0.12; the eyes reach 0.126, so they show in
        // front of it.
        Add("EyeLeft", HumanBone.Head, new(-0.047f, 0.13f, 0.121f), new(0.035f, 0.025f, 0.01f), Outfit.Eyes);
        Add("EyeRight", HumanBone.Head, new(0.047f, 0.13f, 0.121f), new(0.035f, 0.025f, 0.01f), Outfit.Eyes);
        Add("Nose", HumanBone.Head, new(0, 0.095f, 0.125f), new(0.03f, 0.045f, 0.025f), o.Skin * 0.92f);

        foreach (bool left in new[] { true, false })
        {
            // Left is -x. Only parts set off to the side of their bone use s; limbs centred on the
            // bone have x 0 and need no flip.
            float s = left ? -1f : 1f;
            string side = left ? "Left" : "Right";
            HumanBone B(HumanBone l, HumanBone r) => left ? l : r;
            Add(side + "Deltoid", B(HumanBone.LeftShoulder, HumanBone.RightShoulder), new(s * 0.10f, -0.03f, 0), new(0.13f, 0.11f, 0.13f), o.Sleeves);
            Add(side + "UpperArm", B(HumanBone.LeftUpperArm, HumanBone.RightUpperArm), new(0, -0.145f, 0), new(0.095f, 0.29f, 0.10f), o.Sleeves);
            Add(side + "Forearm", B(HumanBone.LeftLowerArm, HumanBone.RightLowerArm), new(0, -0.13f, 0), new(0.082f, 0.26f, 0.085f), forearms);
            Add(side + "Hand", B(HumanBone.LeftHand, HumanBone.RightHand), new(0, -0.065f, 0.005f), new(0.075f, 0.13f, 0.045f), hands);
            Add(side + "Thigh", B(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg), new(0, -0.21f, 0), new(0.15f, 0.43f, 0.16f), o.Pants);
            Add(side + "Shin", B(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg), new(0, -0.20f, 0), new(0.12f, 0.40f, 0.13f), o.Pants);
            Add(side + "Foot", B(HumanBone.LeftFoot, HumanBone.RightFoot), new(0, -0.045f, 0.04f), new(0.11f, 0.07f, 0.25f), o.Shoes);
            // Lies on the outer face of the arm: half the arm's width is 0.0475 and the stripe
            // spans 0.044 to 0.056.
            if (o.Mark == OutfitMark.JacketStripes)
                Add(side + "Stripe", B(HumanBone.LeftUpperArm, HumanBone.RightUpperArm), new(s * 0.05f, -0.14f, 0), new(0.012f, 0.28f, 0.05f), o.MarkColor);
            if (o.Mark == OutfitMark.HeroEmblem)
                Add(side + "ShoulderStripe", B(HumanBone.LeftShoulder, HumanBone.RightShoulder), new(s * 0.10f, 0.028f, 0), new(0.135f, 0.012f, 0.135f), o.Accent);
        }

        switch (o.Headwear)
        {
            case Headwear.Cap:
                Add("Cap", HumanBone.Head, new(0, 0.245f, 0), new(0.225f, 0.06f, 0.24f), o.HeadwearColor);
                Add("CapPeak", HumanBone.Head, new(0, 0.222f, 0.15f), new(0.19f, 0.018f, 0.1f), o.HeadwearColor);
                break;
            case Headwear.PoliceCap:
                Add("CapCrown", HumanBone.Head, new(0, 0.262f, 0), new(0.25f, 0.075f, 0.265f), o.HeadwearColor);
                Add("CapBand", HumanBone.Head, new(0, 0.222f, 0), new(0.222f, 0.03f, 0.238f), Color.Hex("#0A0A0A"));
                Add("CapPeak", HumanBone.Head, new(0, 0.212f, 0.15f), new(0.2f, 0.016f, 0.09f), Color.Hex("#0A0A0A"));
                Add("CapBadge", HumanBone.Head, new(0, 0.265f, 0.134f), new(0.045f, 0.04f, 0.01f), o.MarkColor);
                break;
        }

        // Chosen apart from the headwear, so a cap and a mark can both appear. JacketStripes and
        // HeroEmblem also add a part per side in the loop above, so a change to either mark may
        // touch both places.
        switch (o.Mark)
        {
            case OutfitMark.Bandana:
                Add("Bandana", HumanBone.Head, new(0, 0.195f, 0.0f), new(0.222f, 0.06f, 0.24f), o.MarkColor);
                Add("BandanaKnot", HumanBone.Head, new(0, 0.18f, -0.135f), new(0.06f, 0.07f, 0.04f), o.MarkColor);
                Add("Neckerchief", HumanBone.Neck, new(0, 0.02f, 0.02f), new(0.17f, 0.06f, 0.15f), o.MarkColor);
                break;
            case OutfitMark.JacketStripes:
                Add("JacketBack", HumanBone.Chest, new(0, 0.13f, -0.118f), new(0.26f, 0.05f, 0.01f), o.MarkColor);
                Add("Collar", HumanBone.Chest, new(0, 0.25f, 0), new(0.26f, 0.04f, 0.2f), o.Shirt * 0.8f);
                break;
            case OutfitMark.HeroEmblem:
                Add("Emblem", HumanBone.Chest, new(0, 0.15f, 0.118f), new(0.13f, 0.11f, 0.01f), o.Accent);
                // Wider and deeper than the pelvis, 0.345 by 0.215 against 0.33 by 0.20, so it
                // stands out 0.0075 at the front, back and sides.
                Add("Belt", HumanBone.Hips, new(0, 0.055f, 0), new(0.345f, 0.045f, 0.215f), o.Accent);
                Add("BeltBuckle", HumanBone.Hips, new(0, 0.055f, 0.11f), new(0.06f, 0.04f, 0.01f), Color.Hex("#FFC83D"));
                break;
            case OutfitMark.Badge:
                Add("Badge", HumanBone.Chest, new(0.09f, 0.17f, 0.118f), new(0.05f, 0.06f, 0.01f), o.MarkColor);
                Add("Belt", HumanBone.Hips, new(0, 0.055f, 0), new(0.345f, 0.04f, 0.215f), Color.Hex("#0A0A0A"));
                break;
        }
        return parts;
    }
}
