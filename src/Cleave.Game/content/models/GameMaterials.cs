using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;

/// <summary>
/// The materials the authored models, effects and trails use, registered by name. The models carry
/// their colours per face, so most of them draw with the white lit material; cut faces (caps) get
/// a bright colour of their own, which shows the inside of what was cut.
/// </summary>
public static class GameMaterials
{
    public const string FLAT = "Mat_Flat";                 // lit, vertex colours
    public const string FLAT_UNLIT = "Mat_FlatUnlit";      // unlit, vertex colours (far scenery, neon)
    public const string GLOW = "Mat_Glow";                 // additive, vertex colours (energy blades, neon signs)
    public const string CAP_BULLET = "Mat_Cap_Bullet";     // the hot core of a bullet
    public const string CAP_BOMB = "Mat_Cap_Bomb";
    public const string CAP_WOOD = "Mat_Cap_Wood";
    public const string CAP_BAMBOO = "Mat_Cap_Bamboo";
    public const string CAP_BAMBOO_GOLD = "Mat_Cap_BambooGold"; // the inside of a bonus segment
    public const string CAP_STONE = "Mat_Cap_Stone";
    public const string CAP_CACTUS = "Mat_Cap_Cactus";
    public const string CAP_FLESH = "Mat_Cap_Fruit";
    public const string CAP_STEEL = "Mat_Cap_Steel";      // the bright inside of a boss's weapon
    public const string CAP_BOSS = "Mat_Cap_Boss";        // the glowing red inside of a boss
    public const string BOSS_CUTIN = "Mat_BossCutin";     // the boss cut-in's one material: a flat crimson over the whole model
    public const string SPARK = "Mat_Spark";               // additive soft dot for particles
    public const string SMOKE = "Mat_Smoke";               // alpha-blended soft dot
    public const string TRAIL = "Mat_Trail";               // additive ribbon; the trail's colours tint it
    public const string GLASS = "Mat_Glass";               // lit, vertex colours, see-through (a bullet's shield)
    public const string SOFT_DOT = "Tex_SoftDot";

    public static void Register(AssetRegistry assets)
    {
        Texture2D dot = SoftDot(32);
        assets.Add(SOFT_DOT, dot);
        assets.Add(FLAT, new Material(FLAT, Color.White));
        assets.Add(FLAT_UNLIT, new Material(FLAT_UNLIT, Color.White, ShaderKind.Unlit));
        assets.Add(GLOW, new Material(GLOW, Color.White, ShaderKind.Additive));
        assets.Add(CAP_BULLET, new Material(CAP_BULLET, Color.FromBytes(255, 214, 64), ShaderKind.Unlit));
        assets.Add(CAP_BOMB, new Material(CAP_BOMB, Color.FromBytes(255, 96, 40), ShaderKind.Unlit));
        assets.Add(CAP_WOOD, new Material(CAP_WOOD, Color.FromBytes(250, 214, 150)));
        assets.Add(CAP_BAMBOO, new Material(CAP_BAMBOO, Color.FromBytes(226, 246, 170)));
        assets.Add(CAP_BAMBOO_GOLD, new Material(CAP_BAMBOO_GOLD, Color.FromBytes(255, 236, 150), ShaderKind.Unlit));
        assets.Add(CAP_STONE, new Material(CAP_STONE, Color.FromBytes(214, 214, 226)));
        assets.Add(CAP_CACTUS, new Material(CAP_CACTUS, Color.FromBytes(190, 240, 140)));
        assets.Add(CAP_FLESH, new Material(CAP_FLESH, Color.FromBytes(255, 120, 130)));
        assets.Add(CAP_STEEL, new Material(CAP_STEEL, Color.FromBytes(236, 244, 255), ShaderKind.Unlit));
        assets.Add(CAP_BOSS, new Material(CAP_BOSS, Color.FromBytes(255, 70, 40), ShaderKind.Unlit));
        assets.Add(BOSS_CUTIN, new Material(BOSS_CUTIN, Color.FromBytes(230, 28, 46)) { IgnoresVertexColors = true });
        var spark = new Material(SPARK, Color.White, ShaderKind.Additive) { MainTexture = dot };
        assets.Add(SPARK, spark);
        var smoke = new Material(SMOKE, Color.White, ShaderKind.Transparent) { MainTexture = dot };
        assets.Add(SMOKE, smoke);
        assets.Add(TRAIL, new Material(TRAIL, Color.White, ShaderKind.Additive));
        assets.Add(GLASS, new Material(GLASS, new Color(1f, 1f, 1f, 0.62f), ShaderKind.Transparent));
    }

    /// <summary>A white dot that fades to clear at its rim.</summary>
    static Texture2D SoftDot(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        return new Texture2D(size, size, px, SOFT_DOT);
    }
}
