using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

// Dressing the player in the equipped skins: the swipe trail, the character model and its weapon.
public partial class Player
{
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
        SetUpWeapon();
    }

    /// <summary>Puts the equipped weapon skin in the character's hand (only with a character model).</summary>
    public void SetUpWeapon()
    {
        if (_chara_model is null || !_chara_model.IsAlive) return;
        SkinAttachment? attachment = _chara_model.Attachment;
        if (attachment is null) return;
        SkinWeapon? weapon = ResourcePack.instance?.Rent<SkinWeapon>(ObjectNames.WEAPON_PREFIX + SkinResourceId(eSkinType.Weapon));
        if (weapon?.ItemAttachment is not { } item) return;
        weapon.SetActive(true);
        Co.Run(attachment.Attach(item, SkinAttachment.eAttachMethod.Normal));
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
