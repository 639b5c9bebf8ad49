using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

// Dressing the player in the equipped skins: the swipe trail, the character model and its weapon,
// and the first-person hand and sword that the draw and the sheath show.
public partial class Player
{
    public const string FIRST_PERSON_SWORD_NAME = "Sword";  // the template's own blade under the sword mount
    public const string FIRST_PERSON_HAND_NAME = "Hand";    // the first-person fist under the sword mount
    public const string ARMS_MODEL_SUFFIX = "_Arms";

    [NonSerialized] protected SkinWeapon? _first_person_weapon;

    /// <summary>The equipped weapon held in first person (a pooled copy under the sword mount), or null.</summary>
    public SkinWeapon? firstPersonWeapon => _first_person_weapon;

    /// <summary>Gives back the current trail and rents the one of the equipped slash-effect skin, cleared.</summary>
    public void SetUpTrailEffect()
    {
        ResourcePack? pack = ResourcePack.instance;
        if (_trail_renderer is not null && _trail_renderer.IsAlive) pack?.Return(_trail_renderer);
        _trail_renderer = pack?.Rent<TrailRenderer>(TRAIL_NAME_PREFIX + SkinResourceId(eSkinType.SlashEffect));
        if (_trail_renderer is null) return;
        _trail_renderer.SetActive(true);
        TrailExtension.Reset(_trail_renderer);
    }

    /// <summary>
    /// Replaces the character model under the model root with the one of the equipped character
    /// skin (the old one is taken apart and given back), sets it up and arms it.
    /// </summary>
    public void SetUpCharacter()
    {
        ResourcePack? pack = ResourcePack.instance;
        if (_chara_model is not null && _chara_model.IsAlive)
        {
            _chara_model.TearDown();
            pack?.Return(_chara_model);
        }
        _chara_model = pack?.Rent<SkinCharacterModel>(CHARACTER_NAME_PREFIX + SkinResourceId(eSkinType.Character));
        if (_chara_model is null) return;
        _chara_model.SetActive(true);
        _chara_model.Transform.SetParent(_model_root, worldPositionStays: false);
        _chara_model.SetUp();
        _SetUpFirstPersonHand();
        SetUpWeapon();
    }

    // The first-person fist wears the equipped character's sleeves: its model is that skin's arms.
    void _SetUpFirstPersonHand()
    {
        if (_sword_anim is null || _sword_anim.Transform.Find(FIRST_PERSON_HAND_NAME)?.GetComponent<MeshFilter>() is not { } hand) return;
        string model = ModelLibrary.PREFIX + CHARACTER_NAME_PREFIX + SkinResourceId(eSkinType.Character) + ARMS_MODEL_SUFFIX;
        if (Cleave.Engine.Serialization.AssetRegistry.Current.Resolve<Mesh>(model) is { } arms) hand.Mesh = arms;
    }

    /// <summary>
    /// Puts the equipped weapon skin in the character's hand (only with a character model) and a
    /// second copy in the first-person sword mount, in place of the template's own blade.
    /// </summary>
    public void SetUpWeapon()
    {
        _SetUpFirstPersonWeapon();
        if (_chara_model is null || !_chara_model.IsAlive) return;
        SkinAttachment? attachment = _chara_model.Attachment;
        if (attachment is null) return;
        SkinWeapon? weapon = ResourcePack.instance?.Rent<SkinWeapon>(ObjectNames.WEAPON_PREFIX + SkinResourceId(eSkinType.Weapon));
        if (weapon?.ItemAttachment is not { } item) return;
        weapon.SetActive(true);
        Co.Run(attachment.Attach(item, SkinAttachment.eAttachMethod.Normal));
    }

    void _SetUpFirstPersonWeapon()
    {
        ReturnFirstPersonWeapon();
        if (_sword_anim is null || ResourcePack.instance is not { } pack) return;
        _first_person_weapon = pack.Rent<SkinWeapon>(ObjectNames.WEAPON_PREFIX + SkinResourceId(eSkinType.Weapon));
        Transform? own_blade = _sword_anim.Transform.Find(FIRST_PERSON_SWORD_NAME);
        if (_first_person_weapon is null)
        {
            own_blade?.SceneObject.SetActive(true);
            return;
        }
        own_blade?.SceneObject.SetActive(false);
        _first_person_weapon.SetActive(true);
        _first_person_weapon.Transform.SetParent(_sword_anim.Transform, worldPositionStays: false);
        _first_person_weapon.ResetLocalPlacement();
    }

    /// <summary>Gives the first-person copy of the weapon back to its pool.</summary>
    protected void ReturnFirstPersonWeapon()
    {
        if (_first_person_weapon is { IsAlive: true } held)
        {
            held.ResetLocalPlacement();
            ResourcePack.instance?.Return(held);
        }
        _first_person_weapon = null;
    }

    /// <summary>
    /// The equipped skin's resource id of a type as two digits ("01" when the skin has no row or a
    /// negative id), which completes the pooled object names of skins.
    /// </summary>
    public static string SkinResourceId(eSkinType type)
    {
        int id = SaveDataHolder.IsAvailable() ? SaveDataHolder.instance.system_data.GetReourceIdFromMasterData(type) : 1;
        return id.ToString("00", CultureInfo.InvariantCulture);
    }
}
