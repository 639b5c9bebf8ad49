/*
 * Makes the boss meshes from code and hands the library a delegate for each. A body starts from a
 * BossRig, whose joints say where the bones rest; a RigKit holds a lit and a glowing kit per bone,
 * the body's method draws parts into them at poses taken from the joints, Limbs adds arms and
 * legs, and Build joins the kits into one skinned mesh. Weapons and accessories have no bones and
 * use one plain MeshKit. The bone index is the shared key: it selects joints, kits, vertex weights
 * and bind poses alike. Parts must be drawn before Build, which reads the kits as they stand.
 */
using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The three bosses, their weapons and accessories. A boss body is one skinned mesh on a rig of
/// <see cref="BossRig.BONES"/> (the parts of each bone follow it rigidly), standing on its origin
/// and facing +Z, with a lit sub-mesh and an unlit one for what glows (eyes, gems). The bodies:
/// "BossBody_Normal" an armoured demon warlord in black iron and crimson with golden horns (2.4 m),
/// "BossBody_Big" a hulking brute of slate hide and rusted plates with spiked shoulders (3.1 m),
/// "BossBody_Slender" a long-limbed masked assassin in violet and black (2.8 m). Weapons are held
/// at the grip (origin), blade or shaft along +Y: "BossSword", "BossHammer", "BossChainsaw",
/// "BossBlade" (one of a pair), and the gun "BossGun" with its muzzle at +Z.
/// </summary>
public static class BossModels
{
    /// <summary>
    /// The suffixes added to this in AddTo are the Name values of the rigs (Normal, Big, Slender),
    /// so prefix plus rig name gives a body's key. Rename both together.
    /// </summary>
    public const string BODY_PREFIX = "BossBody_";
    /// <summary>
    /// These strings repeat keys registered in AddTo, and nothing checks the two against each
    /// other, so a renamed model has to be changed in both places. "BossBullet" is registered too
    /// but is not listed here.
    /// </summary>
    public static readonly string[] WEAPONS = { "BossSword", "BossHammer", "BossChainsaw", "BossBlade", "BossGun" };
    public static readonly string[] ITEMS = { "BossItemMenpo", "BossItemCrest", "BossItemTusks", "BossItemSpikes", "BossItemVisor", "BossItemPlume" };

    /// <summary>
    /// The palette is shared between bodies and gear: a change to Iron also recolours the gun, the
    /// shell and the menpo, and Crimson also appears on the sword, the gun, the shell, the crest
    /// and the menpo.
    /// </summary>
    static readonly Color Iron = Hex("#26283a"), IronLight = Hex("#3b3f57"), Crimson = Hex("#b3142a"), CrimsonDark = Hex("#6e0c1b");
    static readonly Color Gold = Hex("#e3a928"), GoldDark = Hex("#9c6b12"), OniSkin = Hex("#7a1d1d"), Fang = Hex("#f2ead8");
    static readonly Color Hide = Hex("#4b525e"), HideDark = Hex("#31363f"), Rust = Hex("#c25418"), RustDark = Hex("#7a3310");
    static readonly Color Chain = Hex("#8b909a"), Bone = Hex("#e6dcc2");
    static readonly Color Night = Hex("#16131f"), NightLight = Hex("#2b2540"), Violet = Hex("#7b35c9"), VioletDark = Hex("#4a1f7d"), Pale = Hex("#e9e4f2");
    /// <summary>
    /// In the bodies these colours go into the Glow kits, and it is the kit that puts a part into
    /// the unlit sub-mesh, not the colour. The curved blade and the visor use them in a plain
    /// MeshKit.
    /// </summary>
    static readonly Color GlowYellow = Hex("#ffe14a"), GlowRed = Hex("#ff3030"), GlowCyan = Hex("#3ff0ff"), GlowViolet = Hex("#d58bff");
    static readonly Color Steel = Hex("#d8dee8"), SteelDark = Hex("#8c96a8"), Grip = Hex("#1b1620");

    /// <summary>
    /// Each entry is a delegate, so a kit is filled and built when the library calls it and not by
    /// the registration itself. Every call starts from new kits, so no geometry is carried over
    /// from one build to the next.
    /// </summary>
    public static void AddTo(ModelLibrary library)
    {
        library.Add(BODY_PREFIX + "Normal", () => Warlord(BossRig.Normal).Build("boss normal"));
        library.Add(BODY_PREFIX + "Big", () => Brute(BossRig.Big).Build("boss big"));
        library.Add(BODY_PREFIX + "Slender", () => Assassin(BossRig.Slender).Build("boss slender"));
        library.Add("BossSword", () => Sword().Build("boss sword"));
        library.Add("BossHammer", () => Hammer().Build("boss hammer"));
        library.Add("BossChainsaw", () => Chainsaw().Build("boss chainsaw"));
        library.Add("BossBlade", () => CurvedBlade().Build("boss blade"));
        library.Add("BossGun", () => HandCannon().Build("boss gun"));
        library.Add("BossBullet", () => Shell().Build("boss shell"));
        library.Add("BossItemMenpo", () => Menpo().Build("menpo"));
        library.Add("BossItemCrest", () => Crest().Build("crest"));
        library.Add("BossItemTusks", () => Tusks().Build("tusks"));
        library.Add("BossItemSpikes", () => Spikes().Build("spikes"));
        library.Add("BossItemVisor", () => Visor().Build("visor"));
        library.Add("BossItemPlume", () => Plume().Build("plume"));
    }

    // ---- the demon warlord ----

    static RigKit Warlord(BossRig rig)
    {
        // Parts are placed as offsets from a bone's joint but stored in body space, since
        // RigKit.At adds the joint. Which kit a part is drawn into decides which bone it follows,
        // so the bone given to Lit or Glow and the one given to At should agree.
        var k = new RigKit(rig);
        // Hips: a plated skirt of crimson lames over black, a golden knot in front.
        MeshKit hips = k.Lit(BossRig.HIPS);
        hips.BevelBox(k.At(BossRig.HIPS, 0, -0.02f, 0), new Vector3(0.56f, 0.26f, 0.36f), 0.04f, Iron, IronLight);
        // The step of 2 makes s take the values -1 and 1 alone. Used as a factor on X offsets and
        // on Z turns, it gives mirrored pairs from one line; the same loop serves in the other
        // bodies and in several weapons.
        for (int s = -1; s <= 1; s += 2)
        {
            // The X turn of -12 degrees swings the lower end forward, and the back plate below has
            // +12 for the opposite, so the skirt flares away from the thighs. The Z turn of s * 8
            // spreads the two front plates sideways.
            hips.BevelBox(k.At(BossRig.HIPS, new Vector3(s * 0.2f, -0.24f, 0.16f), new Vector3(-12, 0, s * 8)), new Vector3(0.24f, 0.34f, 0.05f), 0.015f, Crimson, Gold);
            hips.BevelBox(k.At(BossRig.HIPS, new Vector3(s * 0.31f, -0.22f, 0), new Vector3(0, 0, s * 14)), new Vector3(0.05f, 0.34f, 0.3f), 0.015f, Crimson, Gold);
        }
        hips.BevelBox(k.At(BossRig.HIPS, new Vector3(0, -0.24f, -0.18f), new Vector3(12, 0, 0)), new Vector3(0.5f, 0.34f, 0.05f), 0.015f, CrimsonDark, Gold);
        hips.Icosphere(k.At(BossRig.HIPS, 0, 0.02f, 0.19f), 0.07f, 0, Gold);

        // Chest: a barrel of black iron with a crimson breastplate, gold trim and a banner pole on the back.
        MeshKit chest = k.Lit(BossRig.CHEST);
        chest.BevelBox(k.At(BossRig.CHEST, 0, 0.24f, 0), new Vector3(0.7f, 0.56f, 0.42f), 0.08f, Iron, IronLight);
        // The armoured belly down into the hips: the barrel and the hips would leave a gap at the waist.
        chest.BevelBox(k.At(BossRig.CHEST, 0, -0.08f, 0), new Vector3(0.5f, 0.3f, 0.32f), 0.04f, Iron, IronLight);
        chest.BevelBox(k.At(BossRig.CHEST, 0, -0.06f, 0.12f), new Vector3(0.4f, 0.07f, 0.1f), 0.015f, CrimsonDark, Gold);
        chest.BevelBox(k.At(BossRig.CHEST, new Vector3(0, 0.26f, 0.19f), new Vector3(-6, 0, 0)), new Vector3(0.58f, 0.46f, 0.08f), 0.03f, Crimson, Gold);
        chest.BevelBox(k.At(BossRig.CHEST, 0, 0.5f, 0.02f), new Vector3(0.5f, 0.1f, 0.36f), 0.03f, Gold, GoldDark);
        // A square turned by 45 degrees about Z makes a diamond. Its pose is at z 0.235 and the
        // red gem's at 0.26, so the gem stands out of it.
        chest.Box(k.At(BossRig.CHEST, new Vector3(0, 0.28f, 0.235f), new Vector3(0, 0, 45)), new Vector3(0.16f, 0.16f, 0.03f), Gold);
        chest.Cylinder(k.At(BossRig.CHEST, new Vector3(0.12f, 0.1f, -0.26f), new Vector3(-8, 0, 0)), 0.025f, 1.35f, 6, Grip);
        chest.Extrude(k.At(BossRig.CHEST, new Vector3(0.12f, 0.8f, -0.32f), new Vector3(-8, 0, 0)),
            new[] { new Vector2(0, 0), new Vector2(0.4f, 0), new Vector2(0.4f, 0.66f), new Vector2(0.2f, 0.54f), new Vector2(0, 0.66f) }, 0.025f, Crimson, CrimsonDark);
        k.Glow(BossRig.CHEST).Icosphere(k.At(BossRig.CHEST, 0, 0.28f, 0.26f), 0.045f, 0, GlowRed);

        // Head: a dark red demon face under a horned black helmet, fangs and burning eyes.
        MeshKit head = k.Lit(BossRig.HEAD);
        head.Cylinder(k.At(BossRig.HEAD, 0, -0.04f, 0), 0.1f, 0.1f, 6, OniSkin);
        head.BevelBox(k.At(BossRig.HEAD, 0, 0.16f, 0.02f), new Vector3(0.32f, 0.32f, 0.32f), 0.06f, OniSkin, Shade(OniSkin, 0.8f));
        head.BevelBox(k.At(BossRig.HEAD, new Vector3(0, 0.22f, 0.17f), new Vector3(12, 0, 0)), new Vector3(0.3f, 0.05f, 0.05f), 0.01f, Iron, Iron); // brow
        // The profile is (radius, height) from the rim up to the point, and the function picks a
        // colour per band between neighbouring points. Band 0, from radius 0.3 to 0.24, is the
        // golden rim; the bands above it are iron.
        head.Lathe(k.At(BossRig.HEAD, 0, 0.24f, 0), new[] { new Vector2(0.3f, 0f), new Vector2(0.24f, 0.12f), new Vector2(0.1f, 0.22f), new Vector2(0f, 0.24f) }, 8, Iron, r => r == 0 ? Gold : Iron, Gold);
        for (int s = -1; s <= 1; s += 2)
        {
            // Great golden horns sweeping up and out, and side flaps of the helmet.
            head.Cone(k.At(BossRig.HEAD, new Vector3(s * 0.12f, 0.36f, 0.08f), new Vector3(-18, 0, -s * 40)), 0.06f, 0.03f, 0.26f, 5, Gold);
            // The upper half of the horn starts where the lower one ends: 0.12 + 0.26 * sin 40° is
            // about 0.28 outward and 0.36 + 0.26 * cos 40° * cos 18° is about 0.55 up. Moving or
            // turning the lower cone means moving this one too.
            head.Cone(k.At(BossRig.HEAD, new Vector3(s * 0.32f, 0.55f, 0.02f), new Vector3(-10, 0, -s * 8)), 0.035f, 0f, 0.24f, 5, Gold);
            head.BevelBox(k.At(BossRig.HEAD, new Vector3(s * 0.24f, 0.12f, -0.04f), new Vector3(0, s * 20, s * 12)), new Vector3(0.04f, 0.24f, 0.3f), 0.01f, Crimson, Gold);
            head.Cone(k.At(BossRig.HEAD, new Vector3(s * 0.07f, 0.03f, 0.17f), new Vector3(180, 0, 0)), 0.025f, 0f, 0.08f, 4, Fang);
            k.Glow(BossRig.HEAD).Box(k.At(BossRig.HEAD, new Vector3(s * 0.08f, 0.17f, 0.18f), new Vector3(0, 0, s * -12)), new Vector3(0.08f, 0.035f, 0.02f), GlowYellow);
        }
        // The last colour is the skin of the upper arms, here the demon's red, and a girth of 1
        // leaves the widths in Limbs as written.
        Limbs(k, Iron, IronLight, Crimson, Gold, OniSkin, 1f);
        // Great layered pauldrons.
        for (int side = 0; side < 2; side++)
        {
            int arm = side == 0 ? BossRig.ARM_L : BossRig.ARM_R;
            // The sign has to agree with the rig, where the joints of the L bones have negative X.
            // With it, positive numbers below mean away from the body on both sides.
            float s = side == 0 ? -1 : 1;
            MeshKit a = k.Lit(arm);
            a.BevelBox(k.At(arm, new Vector3(s * 0.07f, 0.05f, 0), new Vector3(0, 0, s * 20)), new Vector3(0.4f, 0.14f, 0.46f), 0.035f, Crimson, Gold);
            a.BevelBox(k.At(arm, new Vector3(s * 0.13f, -0.1f, 0), new Vector3(0, 0, s * 30)), new Vector3(0.34f, 0.1f, 0.42f), 0.03f, Iron, Gold);
        }
        return k;
    }

    // ---- the brute ----

    static RigKit Brute(BossRig rig)
    {
        // The brute's broad build comes from two places: the wide joints of BossRig.Big and the
        // girth passed to Limbs. Torso parts have sizes of their own and do not follow girth.
        var k = new RigKit(rig);
        MeshKit hips = k.Lit(BossRig.HIPS);
        hips.BevelBox(k.At(BossRig.HIPS, 0, -0.04f, 0), new Vector3(0.86f, 0.36f, 0.6f), 0.08f, HideDark, Hide);
        hips.BevelBox(k.At(BossRig.HIPS, 0, 0.06f, 0.02f), new Vector3(0.9f, 0.12f, 0.64f), 0.02f, Rust, RustDark); // belt
        hips.BevelBox(k.At(BossRig.HIPS, 0, 0.06f, 0.34f), new Vector3(0.22f, 0.2f, 0.06f), 0.02f, Chain, Chain);   // buckle
        for (int s = -1; s <= 1; s += 2)
            hips.BevelBox(k.At(BossRig.HIPS, new Vector3(s * 0.24f, -0.3f, 0.26f), new Vector3(-10, 0, 0)), new Vector3(0.3f, 0.36f, 0.06f), 0.02f, RustDark, Rust);

        // A huge hunched torso: hide with a rusted breastplate strapped on, chains across.
        MeshKit chest = k.Lit(BossRig.CHEST);
        chest.BevelBox(k.At(BossRig.CHEST, new Vector3(0, 0.36f, 0.02f), new Vector3(12, 0, 0)), new Vector3(1.24f, 0.86f, 0.78f), 0.16f, Hide, HideDark);
        chest.BevelBox(k.At(BossRig.CHEST, 0, -0.06f, 0.04f), new Vector3(0.9f, 0.36f, 0.56f), 0.1f, Hide, HideDark); // the belly, down into the belt
        chest.BevelBox(k.At(BossRig.CHEST, new Vector3(0, 0.34f, 0.38f), new Vector3(4, 0, 0)), new Vector3(0.86f, 0.62f, 0.1f), 0.04f, Rust, RustDark);
        chest.BevelBox(k.At(BossRig.CHEST, new Vector3(0, 0.7f, -0.18f), new Vector3(30, 0, 0)), new Vector3(0.9f, 0.34f, 0.5f), 0.1f, HideDark, Hide); // the hump
        // Five links climb across the breastplate from (-0.32, 0.0) to (0.32, 0.4). Each step is
        // 0.16 across and 0.1 up, a slope of about 32 degrees, which is the 32 added to the links'
        // Z turn; change the steps and that angle changes too.
        for (int i = -2; i <= 2; i++)
            chest.Torus(k.At(BossRig.CHEST, new Vector3(i * 0.16f, 0.2f + i * 0.1f, 0.45f), new Vector3(0, 90, 90 + 32)), 0.06f, 0.018f, 6, 3, Chain);
        // Subtracting 1.5 centres the four spikes: they stand at X -0.3, -0.1, 0.1 and 0.3.
        for (int i = 0; i < 4; i++)
            chest.Cone(k.At(BossRig.CHEST, new Vector3((i - 1.5f) * 0.2f, 0.86f, -0.22f), new Vector3(-30, 0, 0)), 0.07f, 0f, 0.24f, 4, Bone);
        k.Glow(BossRig.CHEST).BevelBox(k.At(BossRig.CHEST, 0, 0.36f, 0.44f), new Vector3(0.12f, 0.3f, 0.02f), 0.01f, GlowRed, GlowRed);

        // A small head sunk between the shoulders: jutting jaw, one burning eye band.
        MeshKit head = k.Lit(BossRig.HEAD);
        head.BevelBox(k.At(BossRig.HEAD, 0, 0.1f, 0), new Vector3(0.36f, 0.34f, 0.38f), 0.07f, Hide, HideDark);
        head.BevelBox(k.At(BossRig.HEAD, new Vector3(0, -0.02f, 0.1f), new Vector3(-8, 0, 0)), new Vector3(0.42f, 0.16f, 0.3f), 0.04f, HideDark, Hide); // jaw
        head.BevelBox(k.At(BossRig.HEAD, 0, 0.22f, 0.05f), new Vector3(0.4f, 0.1f, 0.34f), 0.03f, RustDark, Rust);     // brow plate
        for (int s = -1; s <= 1; s += 2) head.Cone(k.At(BossRig.HEAD, new Vector3(s * 0.12f, 0.06f, 0.24f), new Vector3(-70, 0, 0)), 0.035f, 0f, 0.12f, 4, Bone);
        k.Glow(BossRig.HEAD).Box(k.At(BossRig.HEAD, 0, 0.15f, 0.2f), new Vector3(0.3f, 0.045f, 0.02f), GlowRed);
        // At girth 1.7 the upper arm's radius is 0.085 * 1.7, about 0.145 m, while hands and boots
        // grow by the square root, about 1.3. Limb lengths come from the rig and stay as they are.
        Limbs(k, Hide, HideDark, Rust, Chain, HideDark, 1.7f);
        for (int side = 0; side < 2; side++)
        {
            int arm = side == 0 ? BossRig.ARM_L : BossRig.ARM_R;
            float s = side == 0 ? -1 : 1;
            MeshKit a = k.Lit(arm);
            a.BevelBox(k.At(arm, new Vector3(s * 0.06f, 0.02f, 0), new Vector3(0, 0, s * 20)), new Vector3(0.56f, 0.22f, 0.6f), 0.06f, Rust, RustDark);
            // From the neck outward the spikes sit at 0, 0.14 and 0.28 m and lean 10, 28 and 46
            // degrees away from the body, so they fan out over the shoulder.
            for (int i = 0; i < 3; i++)
                a.Cone(k.At(arm, new Vector3(s * (0.0f + i * 0.14f), 0.12f, (i - 1) * 0.16f), new Vector3(0, 0, -s * (10 + i * 18))), 0.07f, 0f, 0.34f, 4, Bone);
            // Chains wound round the forearms.
            int fore = side == 0 ? BossRig.FOREARM_L : BossRig.FOREARM_R;
            // The rings hang 0.12, 0.24 and 0.36 m below the elbow joint, tilted -8, 0 and 8
            // degrees. Their radius of 0.16 must stay above that of the forearm, 0.075 * 1.7 =
            // 0.1275, or they sink into it.
            for (int i = 0; i < 3; i++)
                k.Lit(fore).Torus(k.At(fore, new Vector3(0, -0.12f - i * 0.12f, 0), new Vector3(8 * (i - 1), 0, 0)), 0.16f, 0.025f, 8, 3, Chain);
        }
        return k;
    }

    // ---- the assassin ----

    static RigKit Assassin(BossRig rig)
    {
        // Same scheme as the other bodies, with narrower parts; the long limbs come from the
        // joints of BossRig.Slender, not from sizes given here.
        var k = new RigKit(rig);
        MeshKit hips = k.Lit(BossRig.HIPS);
        hips.BevelBox(k.At(BossRig.HIPS, 0, -0.02f, 0), new Vector3(0.4f, 0.24f, 0.26f), 0.04f, Night, NightLight);
        hips.BevelBox(k.At(BossRig.HIPS, 0, 0.08f, 0), new Vector3(0.42f, 0.06f, 0.28f), 0.01f, Violet, VioletDark);
        // Long sash tails hanging front and back.
        hips.BevelBox(k.At(BossRig.HIPS, new Vector3(0.08f, -0.4f, 0.14f), new Vector3(-4, 0, 4)), new Vector3(0.12f, 0.7f, 0.02f), 0.005f, Violet, VioletDark);
        hips.BevelBox(k.At(BossRig.HIPS, new Vector3(-0.06f, -0.46f, -0.14f), new Vector3(6, 0, -3)), new Vector3(0.14f, 0.8f, 0.02f), 0.005f, VioletDark, Violet);

        MeshKit chest = k.Lit(BossRig.CHEST);
        // Four profile points give three bands. Band 1, between heights 0.3 and 0.52, takes the
        // lighter colour and marks the ribs, and the last point narrows to 0.12 toward the neck.
        chest.Lathe(k.At(BossRig.CHEST, 0, 0f, 0), new[] { new Vector2(0.17f, 0f), new Vector2(0.22f, 0.3f), new Vector2(0.26f, 0.52f), new Vector2(0.12f, 0.62f) }, 6, Night, r => r == 1 ? NightLight : Night, Night);
        chest.BevelBox(k.At(BossRig.CHEST, new Vector3(0, 0.36f, 0.14f), new Vector3(-8, 0, 0)), new Vector3(0.3f, 0.34f, 0.06f), 0.02f, Violet, VioletDark);
        for (int s = -1; s <= 1; s += 2)
            chest.Box(k.At(BossRig.CHEST, new Vector3(s * 0.1f, 0.22f, 0.17f), new Vector3(0, 0, s * 35)), new Vector3(0.03f, 0.3f, 0.02f), Pale);
        // A tattered cape from the shoulders, down to the knees.
        chest.Extrude(k.At(BossRig.CHEST, new Vector3(0, 0.58f, -0.22f), new Vector3(-8, 0, 0)),
            new[] { new Vector2(-0.22f, 0f), new Vector2(-0.34f, -1.2f), new Vector2(0f, -1.36f), new Vector2(0.34f, -1.2f), new Vector2(0.22f, 0f) }, 0.04f, VioletDark, Night);
        k.Glow(BossRig.CHEST).Icosphere(k.At(BossRig.CHEST, 0, 0.46f, 0.2f), 0.04f, 0, GlowViolet);

        // A hood over a pale mask with slit eyes and a tall crest.
        MeshKit head = k.Lit(BossRig.HEAD);
        head.Cylinder(k.At(BossRig.HEAD, 0, -0.08f, 0), 0.06f, 0.12f, 6, Night);
        head.BevelBox(k.At(BossRig.HEAD, 0, 0.13f, 0.01f), new Vector3(0.22f, 0.3f, 0.26f), 0.05f, Pale, Shade(Pale, 0.8f));
        head.Lathe(k.At(BossRig.HEAD, new Vector3(0, 0.02f, -0.03f), new Vector3(-10, 0, 0)), new[] { new Vector2(0.2f, 0f), new Vector2(0.2f, 0.22f), new Vector2(0.13f, 0.34f), new Vector2(0f, 0.42f) }, 7, Night, r => r == 1 ? NightLight : Night, Night);
        head.BevelBox(k.At(BossRig.HEAD, new Vector3(0, 0.04f, 0.13f), new Vector3(0, 0, 0)), new Vector3(0.04f, 0.14f, 0.03f), 0.01f, VioletDark, VioletDark);
        for (int s = -1; s <= 1; s += 2)
        {
            // The eyes lie at z 0.14, in front of the mask, whose pose is at 0.01 with a depth of
            // 0.26. Moved back into the mask they would be hidden by it.
            k.Glow(BossRig.HEAD).Box(k.At(BossRig.HEAD, new Vector3(s * 0.055f, 0.16f, 0.14f), new Vector3(0, 0, s * 18)), new Vector3(0.075f, 0.02f, 0.02f), GlowCyan);
            head.Box(k.At(BossRig.HEAD, new Vector3(s * 0.07f, 0.07f, 0.14f), new Vector3(0, 0, -s * 25)), new Vector3(0.02f, 0.09f, 0.02f), Violet);
        }
        // Girth 0.75 thins the limbs to three quarters, while hands and boot widths shrink only to
        // about 0.87, its square root.
        Limbs(k, Night, NightLight, Violet, Pale, Night, 0.75f);
        for (int side = 0; side < 2; side++)
        {
            int arm = side == 0 ? BossRig.ARM_L : BossRig.ARM_R;
            float s = side == 0 ? -1 : 1;
            k.Lit(arm).BevelBox(k.At(arm, new Vector3(s * 0.04f, 0.02f, 0), new Vector3(0, 0, s * 25)), new Vector3(0.22f, 0.06f, 0.26f), 0.02f, Violet, VioletDark);
            k.Lit(arm).Cone(k.At(arm, new Vector3(s * 0.1f, 0.04f, 0), new Vector3(0, 0, -s * 70)), 0.05f, 0f, 0.26f, 4, Pale);
        }
        return k;
    }

    /// <summary>Upper arms, forearms, gauntlets, thighs, shins and boots of any of the bodies; <paramref name="girth"/> thickens them.</summary>
    static void Limbs(RigKit k, Color main, Color light, Color plate, Color trim, Color skin, float girth)
    {
        // Lengths and directions are taken from the differences between rest joints, so a rig with
        // other proportions gets limbs that still reach from joint to joint without changes here.
        BossRig rig = k.Rig;
        for (int side = 0; side < 2; side++)
        {
            // Relies on the numbering in BossRig: forearm and hand directly follow their arm, and
            // the shin follows its thigh. For the left side that is 3, 4, 5 and 9, 10.
            int arm = side == 0 ? BossRig.ARM_L : BossRig.ARM_R, fore = arm + 1, hand = arm + 2;
            int thigh = side == 0 ? BossRig.THIGH_L : BossRig.THIGH_R, shin = thigh + 1;
            // Each vector runs from a bone's joint to the next one. In the Normal rig the left
            // elbow is (-0.56, 1.28, 0.02) - (-0.5, 1.66, 0) = (-0.06, -0.38, 0.02), about 0.39 m
            // of upper arm.
            Vector3 elbow = rig.Joints[fore] - rig.Joints[arm], wrist = rig.Joints[hand] - rig.Joints[fore];
            // There is no foot bone, so the ankle is worked out: straight below the shin joint at
            // 0.1 m above the ground, slightly forward. For Normal, with the shin joint at 0.52, Y
            // is -0.42. This takes the feet to be at height 0 in every rig.
            Vector3 knee = rig.Joints[shin] - rig.Joints[thigh], ankle = new Vector3(0, -rig.Joints[shin].Y + 0.1f, 0.02f);
            k.Lit(arm).Capsule(k.Along(arm, Vector3.Zero, elbow), 0.085f * girth, elbow.Length(), 6, 2, skin, main);
            k.Lit(fore).Capsule(k.Along(fore, Vector3.Zero, wrist), 0.075f * girth, wrist.Length(), 6, 2, main);
            // The component-wise product widens X and Z by girth but leaves Y, the length along
            // the forearm, tied to the bone. The pose starts a quarter of the way to the wrist.
            k.Lit(fore).BevelBox(k.Along(fore, wrist * 0.25f, wrist), new Vector3(0.19f, wrist.Length() * 0.6f, 0.19f) * new Vector3(girth, 1, girth), 0.03f, plate, trim);
            // The square root damps the growth of the hands, so they stay nearer to one size
            // across the bodies than the arms do. The offset is scaled with the size to keep the
            // gauntlet at the wrist.
            k.Lit(hand).BevelBox(k.At(hand, 0, -0.08f * MathF.Sqrt(girth), 0.02f), new Vector3(0.15f, 0.16f, 0.17f) * MathF.Sqrt(girth), 0.03f, light, main);
            k.Lit(thigh).Capsule(k.Along(thigh, Vector3.Zero, knee), 0.1f * girth, knee.Length(), 6, 2, main, light);
            k.Lit(thigh).BevelBox(k.Along(thigh, knee * 0.1f, knee), new Vector3(0.24f * girth, knee.Length() * 0.55f, 0.06f), 0.02f, plate, trim);
            k.Lit(shin).Capsule(k.Along(shin, Vector3.Zero, ankle), 0.085f * girth, ankle.Length(), 6, 2, main);
            k.Lit(shin).BevelBox(k.Along(shin, ankle * 0.15f, ankle), new Vector3(0.2f * girth, ankle.Length() * 0.6f, 0.2f * girth), 0.03f, plate, trim);
            // The boot is drawn into the shin's kit and so turns with the shin. Its pose comes out
            // 0.06 m above the ground for any rig, since ankle.Y already takes off the joint's
            // height: 0.52 - 0.42 - 0.04 for Normal. Height 0.14 is not scaled by girth, which
            // keeps the sole level the same.
            k.Lit(shin).BevelBox(k.At(shin, new Vector3(0, ankle.Y - 0.04f, 0.08f), Vector3.Zero), new Vector3(0.2f, 0.14f, 0.36f) * new Vector3(MathF.Sqrt(girth), 1, MathF.Sqrt(girth)), 0.03f, light, main);
        }
    }

    // ---- weapons ----

    static MeshKit Sword()
    {
        // The origin is where the hand holds it: the grip starts at -0.3 and is 0.36 long, ending
        // at 0.06 just under the guard at 0.07. Moving these along Y shifts the weapon in the
        // hand.
        var m = new MeshKit();
        m.Cylinder(Pose(0, -0.3f, 0), 0.035f, 0.36f, 6, Grip);
        m.Icosphere(Pose(0, -0.33f, 0), 0.05f, 0, Gold);
        m.BevelBox(Pose(0, 0.07f, 0), new Vector3(0.08f, 0.05f, 0.26f), 0.015f, Gold, GoldDark);
        // A long single-edged blade, the edge at +Z glowing faintly red.
        var outline = new[] { new Vector2(-0.05f, 0.1f), new Vector2(0.05f, 0.1f), new Vector2(0.07f, 1.35f), new Vector2(0f, 1.6f), new Vector2(-0.05f, 1.4f) };
        // The outline is drawn in X and Y, with the thickness along Z. Turning it +90 degrees
        // about Y sends X to -Z, so the straight side at x = -0.05 faces +Z and the side that
        // widens to 0.07 faces -Z.
        m.Extrude(Matrix4x4.CreateRotationY(MathF.PI / 2f), outline, 0.03f, Steel, Crimson);
        return m;
    }

    /// <summary>
    /// The parts meet by their numbers: the shaft runs from -0.35 to 1.2, into the head, which
    /// spans 1.12 to 1.52 around its centre at 1.32, and the top spike starts at 1.52. In the loop
    /// s places a plate on each Z face and a spike on each X side.
    /// </summary>
    static MeshKit Hammer()
    {
        var m = new MeshKit();
        m.Cylinder(Pose(0, -0.35f, 0), 0.045f, 1.55f, 6, Hex("#5b3a25"), Chain);
        for (int i = 0; i < 3; i++) m.Cylinder(Pose(0, -0.2f + i * 0.12f, 0), 0.055f, 0.04f, 6, Chain);
        m.BevelBox(Pose(0, 1.32f, 0), new Vector3(0.44f, 0.4f, 0.74f), 0.06f, HideDark, Rust);
        for (int s = -1; s <= 1; s += 2)
        {
            m.BevelBox(Pose(0, 1.32f, s * 0.39f), new Vector3(0.48f, 0.44f, 0.06f), 0.02f, Rust, RustDark);
            m.Cone(Pose(new Vector3(s * 0.22f, 1.32f, 0), new Vector3(0, 0, -s * 90)), 0.09f, 0f, 0.2f, 4, Bone);
        }
        m.Cone(Pose(0, 1.52f, 0), 0.08f, 0f, 0.22f, 4, Bone);
        return m;
    }

    /// <summary>
    /// The bar spans 0.28 to 1.32 around its centre at 0.8, and the nose cone sits on its end. Nine
    /// teeth per side run from 0.36 to 1.24 in steps of 0.11, and the X turn of s * 90 points them
    /// outward along Z; a longer bar needs more teeth or wider steps.
    /// </summary>
    static MeshKit Chainsaw()
    {
        var m = new MeshKit();
        m.Cylinder(Pose(0, -0.2f, 0), 0.04f, 0.26f, 6, Grip);
        m.BevelBox(Pose(0, 0.14f, 0), new Vector3(0.2f, 0.34f, 0.3f), 0.04f, Hex("#e0b021"), Hex("#3a3a3a"));
        m.BevelBox(Pose(0, 0.8f, 0.02f), new Vector3(0.05f, 1.04f, 0.2f), 0.02f, SteelDark, Steel);
        for (int i = 0; i < 9; i++)
            for (int s = -1; s <= 1; s += 2)
                m.Cone(Pose(new Vector3(0, 0.36f + i * 0.11f, s * 0.11f), new Vector3(s * 90, 0, 0)), 0.03f, 0f, 0.06f, 3, Steel);
        m.Cone(Pose(0, 1.32f, 0.02f), 0.1f, 0f, 0.08f, 6, SteelDark);
        return m;
    }

    /// <summary>
    /// The outline is listed counter-clockwise: up the edge side to the tip, then down the back
    /// through computed points to the start. Turning it -90 degrees about Y sends X to +Z, so the
    /// edge faces +Z and the bowed back faces -Z.
    /// </summary>
    static MeshKit CurvedBlade()
    {
        var m = new MeshKit();
        m.Cylinder(Pose(0, -0.22f, 0), 0.03f, 0.26f, 6, Night);
        m.Icosphere(Pose(0, -0.24f, 0), 0.04f, 0, Violet);
        m.BevelBox(Pose(0, 0.05f, 0), new Vector3(0.06f, 0.04f, 0.2f), 0.01f, Violet, VioletDark);
        // A curved blade, its back bowed out and its edge straight up to the tip (a convex outline).
        var outline = new List<Vector2> { new(-0.02f, 0.07f), new(0.05f, 0.07f), new(0.03f, 1.15f), new(-0.02f, 1.25f) };
        const int BOW = 6;
        // Counts down because the outline comes back from the tip to the base. The ends are left
        // out: i = 0 would repeat the first point (-0.02, 0.07), and i = 6 would add a point at
        // height 1.17 below the tip at 1.25.
        for (int i = BOW - 1; i >= 1; i--)
        {
            // The cast matters: in whole numbers i / BOW would be 0 for each i here. At i = 3, t
            // is 0.5 and the point is (-0.13, 0.62), the widest place of the bow.
            float t = i / (float)BOW;
            outline.Add(new Vector2(-0.02f - 0.11f * MathF.Sin(MathF.PI * t), 0.07f + t * 1.1f));
        }
        m.Extrude(Matrix4x4.CreateRotationY(-MathF.PI / 2f), outline, 0.025f, Pale, GlowViolet);
        return m;
    }

    /// <summary>
    /// An X turn of 90 degrees lays a cylinder's +Y along +Z, so the Z offset is its rear end. The
    /// barrel runs from -0.28 to 0.58 and the golden muzzle ring from 0.5 to 0.6, reaching just
    /// past it.
    /// </summary>
    static MeshKit HandCannon()
    {
        var m = new MeshKit();
        m.BevelBox(Pose(new Vector3(0, -0.04f, -0.04f), new Vector3(-15, 0, 0)), new Vector3(0.09f, 0.2f, 0.12f), 0.02f, Grip, Grip);
        m.Cylinder(Pose(new Vector3(0, 0.08f, 0.02f), new Vector3(90, 0, 0)), 0.11f, 0.3f, 8, Iron, Gold);
        m.Cylinder(Pose(new Vector3(0, 0.08f, -0.28f), new Vector3(90, 0, 0)), 0.075f, 0.86f, 8, IronLight, Iron);
        m.Cylinder(Pose(new Vector3(0, 0.08f, 0.5f), new Vector3(90, 0, 0)), 0.095f, 0.1f, 8, Gold);
        m.Box(Pose(0, 0.2f, 0.1f), new Vector3(0.03f, 0.06f, 0.3f), Crimson);
        return m;
    }

    /// <summary>The boss's shell: a black slug 0.5 m across with a crimson band, flying along +Z.</summary>
    static MeshKit Shell()
    {
        var m = new MeshKit();
        // All profile points are multiples of the shared bullet radius, so the shell's size
        // follows that constant when it changes.
        float r = CombatModels.BULLET_RADIUS;
        var profile = new[]
        {
            new Vector2(0f, -r), new Vector2(r * 0.85f, -r), new Vector2(r, -r * 0.5f), new Vector2(r, r * 0.15f),
            new Vector2(r * 0.9f, r * 0.5f), new Vector2(r * 0.55f, r * 0.9f), new Vector2(0f, r * 1.25f),
        };
        // The turn brings the profile's +Y to +Z, putting the nose at 1.25 r in front and the flat
        // base at r behind. Band 2, between the two points of full radius, is the crimson one, and
        // bands 4 and 5 make the lighter nose.
        m.Lathe(Matrix4x4.CreateRotationX(MathF.PI / 2f), profile, 8, Iron, i => i == 2 ? Crimson : i >= 4 ? IronLight : Iron);
        return m;
    }

    // ---- accessories (each at its mount point's origin) ----

    static MeshKit Menpo()
    {
        // Five fangs 0.05 m apart hang along the lower rim, turned by 180 degrees about X because
        // a cone points along +Y by default.
        var m = new MeshKit();
        m.BevelBox(Pose(new Vector3(0, -0.03f, 0.02f), new Vector3(-8, 0, 0)), new Vector3(0.3f, 0.14f, 0.06f), 0.02f, Iron, IronLight);
        for (int i = -2; i <= 2; i++) m.Cone(Pose(new Vector3(i * 0.05f, -0.09f, 0.05f), new Vector3(180, 0, 0)), 0.018f, 0f, 0.06f, 3, Fang);
        for (int s = -1; s <= 1; s += 2) m.Box(Pose(new Vector3(s * 0.1f, 0.0f, 0.05f), new Vector3(0, 0, s * 20)), new Vector3(0.08f, 0.012f, 0.02f), Crimson);
        return m;
    }

    /// <summary>
    /// The outline is symmetric in X around the mount point: the horns reach 0.3 m to each side and
    /// 0.38 m up, and the inner curve dips to 0.12 above the origin, with the gem at 0.05 in the
    /// solid part below it.
    /// </summary>
    static MeshKit Crest()
    {
        var m = new MeshKit();
        // A golden crescent standing on the helmet's front.
        var outline = new[] { new Vector2(0, 0), new Vector2(0.3f, 0.38f), new Vector2(0.1f, 0.16f), new Vector2(0, 0.12f), new Vector2(-0.1f, 0.16f), new Vector2(-0.3f, 0.38f) };
        m.Extrude(Pose(0, 0, 0), outline, 0.025f, Gold, GoldDark);
        m.Icosphere(Pose(0, 0.05f, 0.02f), 0.045f, 0, Crimson);
        return m;
    }

    /// <summary>
    /// Both the X offset and the Z turn carry s, which makes the tusks a mirrored pair leaning away
    /// from the middle.
    /// </summary>
    static MeshKit Tusks()
    {
        var m = new MeshKit();
        for (int s = -1; s <= 1; s += 2)
            m.Cone(Pose(new Vector3(s * 0.13f, 0, 0), new Vector3(-40, 0, -s * 25)), 0.045f, 0f, 0.3f, 5, Bone);
        return m;
    }

    /// <summary>
    /// The ring is whole, but the spikes cover just one side of it, where Z is positive before the
    /// shift of -0.04.
    /// </summary>
    static MeshKit Spikes()
    {
        var m = new MeshKit();
        m.Torus(Pose(0, 0, 0), 0.2f, 0.035f, 10, 4, RustDark);
        for (int i = 0; i < 5; i++)
        {
            // The angles are 27, 58.5, 90, 121.5 and 153 degrees, symmetric about 90. The Z turn
            // beside them goes 36, 18, 0, -18, -36, so the middle spike stands upright; another
            // number of spikes needs new values for both.
            float a = MathF.PI * (0.15f + i * 0.175f);
            m.Cone(Pose(new Vector3(MathF.Cos(a) * 0.2f, 0.02f, MathF.Sin(a) * 0.2f - 0.04f), new Vector3(0, 0, (i - 2) * -18)), 0.045f, 0f, 0.26f, 4, Bone);
        }
        return m;
    }

    /// <summary>
    /// The band's front is at 0.02 + 0.05 / 2 = 0.045, so the bright strip at 0.05 has to stay
    /// ahead of that to be seen.
    /// </summary>
    static MeshKit Visor()
    {
        var m = new MeshKit();
        m.BevelBox(Pose(0, 0, 0.02f), new Vector3(0.27f, 0.06f, 0.05f), 0.015f, NightLight, Violet);
        m.Box(Pose(0, 0, 0.05f), new Vector3(0.22f, 0.02f, 0.01f), GlowCyan);
        return m;
    }

    /// <summary>
    /// The turn of 90 degrees about Y sends the outline's X to -Z, so the feather, drawn rising to
    /// the right, sweeps up and half a metre backward from its socket.
    /// </summary>
    static MeshKit Plume()
    {
        var m = new MeshKit();
        m.Cylinder(Pose(0, 0, 0), 0.03f, 0.1f, 6, Pale);
        m.Extrude(Pose(new Vector3(0, 0.08f, -0.02f), new Vector3(0, 90, 0)),
            new[] { new Vector2(0, 0), new Vector2(0.08f, 0.06f), new Vector2(0.5f, 0.5f), new Vector2(0.24f, 0.34f), new Vector2(0.02f, 0.2f) }, 0.03f, Violet, VioletDark);
        return m;
    }
}

/// <summary>
/// The rig of a boss body: its bones, each bone's parent, and each joint's rest position in the
/// body's space (feet at the origin, facing +Z), where the bones stand unrotated. The templates of
/// the bosses place their bones at these positions; the bind poses of the body are made from them.
/// </summary>
public sealed record BossRig(string Name, Vector3[] Joints, Vector3 Mouth, Vector3 Eye, Vector3 HandPoint)
{
    /// <summary>
    /// These numbers index BONES, PARENTS, Joints and the kits and bind poses of RigKit, and are
    /// written into the vertex weights. Renumbering means reordering the arrays and Mirror with
    /// them, and keeping the runs arm, forearm, hand and thigh, shin that Limbs counts on.
    /// </summary>
    public const int HIPS = 0, CHEST = 1, HEAD = 2, ARM_L = 3, FOREARM_L = 4, HAND_L = 5, ARM_R = 6, FOREARM_R = 7, HAND_R = 8;
    public const int THIGH_L = 9, SHIN_L = 10, THIGH_R = 11, SHIN_R = 12;
    /// <summary>
    /// The length of this array sets how many kits and bind poses RigKit makes, so a new bone also
    /// needs an entry in PARENTS and a joint in each rig.
    /// </summary>
    public static readonly string[] BONES =
        { "Hips", "Chest", "Head", "ArmL", "ForearmL", "HandL", "ArmR", "ForearmR", "HandR", "ThighL", "ShinL", "ThighR", "ShinR" };
    /// <summary>Parent bone of each bone (−1: the body itself).</summary>
    public static readonly int[] PARENTS = { -1, HIPS, CHEST, CHEST, ARM_L, FOREARM_L, CHEST, ARM_R, FOREARM_R, HIPS, THIGH_L, HIPS, THIGH_R };

    /// <summary>
    /// Takes the joints of one side, those of the L bones with negative X, and derives the other,
    /// so the rigs are symmetric by construction. The order of the result must be that of the bone
    /// constants, since Joints is indexed by them.
    /// </summary>
    static Vector3[] Mirror(Vector3 hips, Vector3 chest, Vector3 head, Vector3 arm, Vector3 fore, Vector3 hand, Vector3 thigh, Vector3 shin) =>
        new[] { hips, chest, head, arm, fore, hand, Flip(arm), Flip(fore), Flip(hand), thigh, shin, Flip(thigh), Flip(shin) };

    static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Joints are body-space heights, but Mouth, Eye and HandPoint are small offsets: Eye is at
    /// 0.18 where the warlord's glowing eyes lie 0.17 above the head joint. Shift a head part and
    /// the matching point may need to follow.
    /// </summary>
    public static readonly BossRig Normal = new("Normal",
        Mirror(new(0, 1.02f, 0), new(0, 1.3f, 0), new(0, 1.86f, 0.02f), new(-0.5f, 1.66f, 0), new(-0.56f, 1.28f, 0.02f), new(-0.58f, 0.92f, 0.06f),
            new(-0.19f, 0.98f, 0), new(-0.2f, 0.52f, 0.02f)),
        new(0, 0.08f, 0.2f), new(0, 0.18f, 0.2f), new(0, -0.1f, 0.04f));

    /// <summary>
    /// The head joint stands 0.26 m in front of the chest's, which gives the hunched posture; the
    /// brute's hump and shoulder parts are placed around that.
    /// </summary>
    public static readonly BossRig Big = new("Big",
        Mirror(new(0, 1.2f, 0), new(0, 1.56f, 0), new(0, 2.48f, 0.26f), new(-0.8f, 2.2f, 0.05f), new(-0.94f, 1.62f, 0.12f), new(-1.0f, 1.06f, 0.2f),
            new(-0.3f, 1.14f, 0), new(-0.33f, 0.6f, 0.02f)),
        new(0, 0.0f, 0.24f), new(0, 0.15f, 0.22f), new(0, -0.16f, 0.06f));

    /// <summary>
    /// Of returns this rig for the model value Slim; the body key uses the name given here,
    /// Slender.
    /// </summary>
    public static readonly BossRig Slender = new("Slender",
        Mirror(new(0, 1.3f, 0), new(0, 1.6f, 0), new(0, 2.28f, 0.03f), new(-0.34f, 2.12f, 0), new(-0.4f, 1.6f, 0.02f), new(-0.42f, 1.08f, 0.06f),
            new(-0.14f, 1.26f, 0), new(-0.15f, 0.64f, 0.02f)),
        new(0, 0.05f, 0.15f), new(0, 0.16f, 0.15f), new(0, -0.1f, 0.04f));

    /// <summary>The rig of a body type.</summary>
    public static BossRig Of(EnemyBoss.eModel model) => model switch
    {
        EnemyBoss.eModel.Big => Big,
        EnemyBoss.eModel.Slim => Slender,
        _ => Normal,
    };

    /// <summary>A bone's rest position relative to its parent (the body for the hips).</summary>
    public Vector3 LocalJoint(int bone) => PARENTS[bone] < 0 ? Joints[bone] : Joints[bone] - Joints[PARENTS[bone]];
}

/// <summary>
/// Builds a skinned body: the parts of each bone in a kit of their own (one lit, one glowing),
/// made at the bone's rest place, then joined into one mesh whose vertices follow their bone alone.
/// </summary>
public sealed class RigKit
{
    /// <summary>
    /// Both arrays are indexed by bone and have the same length, which Build relies on when it
    /// walks them with one counter.
    /// </summary>
    readonly MeshKit[] _lit, _glow;

    public RigKit(BossRig rig)
    {
        Rig = rig;
        _lit = new MeshKit[BossRig.BONES.Length];
        _glow = new MeshKit[BossRig.BONES.Length];
        // Every bone gets both kits at once, so Lit and Glow can hand one out without a null
        // check. Kits that stay empty are passed over in Build.
        for (int i = 0; i < _lit.Length; i++) { _lit[i] = new MeshKit(); _glow[i] = new MeshKit(); }
    }

    public BossRig Rig { get; }

    /// <summary>
    /// Returns the bone's own kit, so later calls add to the same one. Limbs and the body methods
    /// can draw into one bone in any order.
    /// </summary>
    public MeshKit Lit(int bone) => _lit[bone];
    public MeshKit Glow(int bone) => _glow[bone];

    /// <summary>A pose at <paramref name="offset"/> from the joint of <paramref name="bone"/>, turned by Euler degrees.</summary>
    public Matrix4x4 At(int bone, Vector3 offset, Vector3 euler) => Pose(Rig.Joints[bone] + offset, euler);

    public Matrix4x4 At(int bone, float x, float y, float z) => Pose(Rig.Joints[bone] + new Vector3(x, y, z));

    /// <summary>A pose at <paramref name="from"/> (from the bone's joint) whose +Y points toward <paramref name="to"/>.</summary>
    public Matrix4x4 Along(int bone, Vector3 from, Vector3 to)
    {
        // Both points are measured from the joint, so their difference is the direction. If they
        // coincide there is none, and the next line falls back to +Y, which leaves the part
        // unturned.
        Vector3 dir = Cleave.Engine.MathUtil.NormalizeSafe(to - from);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        // With row vectors the left matrix applies first: the part is turned about its own origin
        // and then moved to the joint plus the offset. Swapped, the rotation would swing it around
        // the body's origin.
        return Matrix4x4.CreateFromQuaternion(Cleave.Engine.MathUtil.FromToRotation(Vector3.UnitY, dir)) * Matrix4x4.CreateTranslation(Rig.Joints[bone] + from);
    }

    /// <summary>One mesh: sub-mesh 0 lit, sub-mesh 1 glowing; each vertex bound to its bone alone, the bind poses from the rest joints.</summary>
    public Mesh Build(string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var lit = new List<int>();
        var glow = new List<int>();
        void Add(Mesh part, int bone, List<int> triangles)
        {
            // Has to be read before the vertices are added. A part's indices start at 0, so if 100
            // vertices are already in the list, its index 3 must become 103.
            int offset = positions.Count;
            positions.AddRange(part.Positions);
            normals.AddRange(part.Normals);
            colors.AddRange(part.Colors);
            // One weight of 1 per vertex makes the part follow its bone rigidly, and keeps this
            // list as long as the positions.
            for (int v = 0; v < part.VertexCount; v++) weights.Add(new BoneWeight { Bone0 = bone, Weight0 = 1f });
            foreach (int t in part.GetTriangles(0)) triangles.Add(t + offset);
        }
        // Lit and glowing parts share one list of vertices and differ in the index list they go
        // to. That lets both sub-meshes use the same weights and bind poses.
        for (int b = 0; b < _lit.Length; b++)
        {
            if (_lit[b].TriangleCount > 0) Add(_lit[b].Build(name), b, lit);
            if (_glow[b].TriangleCount > 0) Add(_glow[b].Build(name), b, glow);
        }
        var poses = new Matrix4x4[BossRig.BONES.Length];
        // A bind pose takes a vertex from body space to its bone's space. Bones stand unrotated at
        // rest, so subtracting the joint is enough: a vertex on Normal's head joint (0, 1.86,
        // 0.02) lands at the bone's origin. A rig with turned rest bones would need the rotation
        // here as well.
        for (int b = 0; b < poses.Length; b++) poses[b] = Matrix4x4.CreateTranslation(-Rig.Joints[b]);
        var mesh = new Mesh(name)
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uvs = new Vector2[positions.Count],
            BoneWeights = weights.ToArray(),
            BindPoses = poses,
            SubMeshCount = 2,
        };
        // Sub-mesh 0 has to be the lit one and 1 the glowing one, as whoever assigns materials
        // goes by that order.
        mesh.SetTriangles(lit.ToArray(), 0);
        mesh.SetTriangles(glow.ToArray(), 1);
        return mesh;
    }
}
