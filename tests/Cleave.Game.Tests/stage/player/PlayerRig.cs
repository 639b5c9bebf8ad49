/*
 * Assembles in code the whole scene the player tests run in, so that no asset file has to be
 * loaded for it. Make fills the pools, builds and registers the cameras, puts the player's
 * hierarchy together and hands back the parts as a PlayerRig. The player is not placed or made
 * ready until SetUp registers it with the Cleaner, and SetUp may be called again to start over.
 * Bullet then supplies moving targets that carry a TestDefeatable, whose flags a test can preset.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>Something that can be cut, as the slow field and the body see it.</summary>
public sealed class TestDefeatable : Behaviour, IDefeatable
{
    /// <summary>
    /// Defeat and FailureReaction both raise this and neither lowers it. Tests also preset it
    /// before the first frame, to send in an object that counts as already cut.
    /// </summary>
    public bool defeated;
    public bool isDefeatObject = true;

    public bool IsDefeated => defeated;
    public bool IsDefeatObject => isDefeatObject;
    /// <summary>
    /// Looked up on each read rather than stored, so it does not matter whether the collider or
    /// this component is added first.
    /// </summary>
    public Collider? Collider => GetComponent<Collider>();
    public void Defeat(ref DefeatObjectInfo info) => defeated = true;
    public void DefeatReaction(ref DefeatObjectInfo info) { }
    /// <summary>
    /// A failure sets the same flag as a cut, so IsDefeated cannot tell the two apart afterwards.
    /// </summary>
    public void FailureReaction() => defeated = true;
}

/// <summary>
/// A small player built in code the way the "Player" template is laid out (camera point with the
/// first-person sword, slow-field trigger in front, body trigger, mover, cutter, model root), with
/// the pools, cameras and camera rig it rents from and reports to.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>
    /// Gives both the size and the centre of the slow-field box in Make, so changing it moves the
    /// far edge and leaves the near edge at 0.5 m.
    /// </summary>
    public const float SLOW_FIELD_DEPTH = 4f;   // metres in front of the player
    /// <summary>
    /// The sword tests derive their shortest allowed frame counts from this, so the clips and the
    /// expectations change together.
    /// </summary>
    public const float DRAW_LENGTH = 0.25f;     // seconds of the sword's draw and sheath clips

    public required Player player;
    public required ResourcePack pack;
    public required Camera mainCamera;
    public required MainCameraController cameraController;
    public required CameraShaker shaker;
    public required Animator swordAnimator;
    public required Transform startPoint;

    /// <summary>
    /// The null-forgiving mark checks nothing: if the player has no field yet, the caller receives
    /// null and fails at its first use.
    /// </summary>
    public PlayerSlowField slowField => player.slowField!;
    public PlayerGameOver gameOver => player.gameOver!;

    /// <summary>
    /// CharacterTemplate creates bones for "Head" and "HandR" alone. A test that hangs an item on
    /// one of the other mount points has to add that bone to the template first.
    /// </summary>
    public static readonly SkinAttachmentSettings BONES = new("Head", "Mouth", "Eye", "HandL", "HandR");

    /// <summary>The sword's states: drawn and put away are short clips that return to idle at their end.</summary>
    public static AnimatorController SwordController()
    {
        // The state parameter leads from idle to the draw when it equals 1. PutSword has a way out
        // but no transition into it, so the sheath gets there by being played directly, not
        // through the parameter.
        var controller = new AnimatorController("Sword");
        controller.AddParameter(SkinAnimationBase.STATE_PARAMETER, AnimatorControllerParameterType.Int);
        // All three states multiply their speed by this parameter. Its default of 1 lets them run
        // at normal pace until a slow mode writes another value.
        controller.AddParameter(SkinAnimationBase.SPEED_PARAMETER, AnimatorControllerParameterType.Float, 1f);
        AnimatorControllerLayer layer = controller.AddLayer("Base Sword Layer");
        AnimatorState idle = layer.AddState("Idle").WithSpeedParameter(SkinAnimationBase.SPEED_PARAMETER);
        idle.Loop = true;
        // The blade turns from 0 to 90 degrees in 0.25 s, and the put-away clip turns it back.
        // With steps of 0.02 s that is 12.5 frames, so a full clip needs at least 13.
        var draw_clip = new AnimationClip("DrawnSword").SetCurve("", AnimatedProperty.LocalRotationX, Curve.Linear(0f, 0f, DRAW_LENGTH, 90f));
        var put_clip = new AnimationClip("PutSword").SetCurve("", AnimatedProperty.LocalRotationX, Curve.Linear(0f, 90f, DRAW_LENGTH, 0f));
        AnimatorState drawn = layer.AddState("DrawnSword", draw_clip).WithSpeedParameter(SkinAnimationBase.SPEED_PARAMETER);
        AnimatorState put = layer.AddState("PutSword", put_clip).WithSpeedParameter(SkinAnimationBase.SPEED_PARAMETER);
        idle.AddTransition(drawn).When(SkinAnimationBase.STATE_PARAMETER, AnimatorConditionMode.Equals, 1);
        // Exit time 1 means the clip has played through once. The 0.05 s blend follows it, so at
        // speed 1 the sword is back in idle after about 0.3 s.
        drawn.AddTransition(idle).AfterExitTime(1f).WithDuration(0.05f);
        put.AddTransition(idle).AfterExitTime(1f).WithDuration(0.05f);
        return controller;
    }

    /// <summary>A character skin template: mount-point bones, a size class and the ready-pose animation.</summary>
    public static SceneObject CharacterTemplate(string name, eAttachmentSize size)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        SkinAttachment attachment = root.AddComponent<SkinAttachment>();
        attachment.settings = BONES;
        attachment.attachmentSize = size;
        SkinCharacterModel model = root.AddComponent<SkinCharacterModel>();
        // The references between model, attachment and animation are set by hand here, since no
        // saved template supplies them.
        model.Attachment = attachment;
        SceneObject body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(root.Transform, false);
        SceneObject hand = SceneObject.CreateTemplate("HandR");
        hand.Transform.SetParent(body.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.4f, 1f, 0f);
        SceneObject head = SceneObject.CreateTemplate("Head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        PlayerSkinAnimation anim = body.AddComponent<PlayerSkinAnimation>();
        model.Anim = anim;
        return root;
    }

    /// <summary>A wearable item template with one distinct local position per size class.</summary>
    public static SceneObject ItemTemplate(string name, eAttachmentType type, Vector3 angle, bool is_weapon)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        ItemAttachment item = root.AddComponent<ItemAttachment>();
        item.AttachmentType = type;
        var info = new ItemAttachment.Info { localAngle = angle };
        // Each size class gets its own height, 0.1 m for index 0, 0.2 m for index 1 and so on, so
        // a test can tell from the item's position which class was applied.
        for (int s = 0; s < (int)eAttachmentSize.Max; s++) info.localPositions[s] = new Vector3(0f, 0.1f * (s + 1), 0f);
        item.info = info;
        if (is_weapon) root.AddComponent<SkinWeapon>().ItemAttachment = item;
        return root;
    }

    public static ResourcePack.ObjectPool Pool(SceneObject template) =>
        new() { prefab = template, is_enable_multi_instance = true };

    /// <summary>
    /// Both arguments go to the start point alone. The player stays at the origin until SetUp moves
    /// it there.
    /// </summary>
    public static PlayerRig Make(Vector3 start = default, float start_yaw = 0f)
    {
        // Pools the player rents from.
        var pack_object = new SceneObject("ResourcePack");
        ResourcePack pack = pack_object.AddComponent<ResourcePack>();
        SceneObject trail = SceneObject.CreateTemplate("Trail01");
        trail.AddComponent<TrailRenderer>().Time = 0.1f;
        pack.AddPool(Pool(trail));
        // The names have to agree with what the skins ask for: the default skins resolve to Skin01
        // and SkinWeapon01. The two characters differ in size class, so a change of skin also
        // changes where the weapon sits.
        pack.AddPool(Pool(CharacterTemplate("Skin01", eAttachmentSize.M)));
        pack.AddPool(Pool(CharacterTemplate("Skin02", eAttachmentSize.XL)));
        pack.AddPool(Pool(ItemTemplate("SkinWeapon01", eAttachmentType.RightHand, new Vector3(0f, 0f, 30f), true)));
        pack.AddPool(Pool(ItemTemplate("SkinWeapon02", eAttachmentType.RightHand, new Vector3(0f, 0f, 60f), true)));
        SceneObject overlay = SceneObject.CreateTemplate("Item_DamageUI");
        overlay.AddComponent<Item_DamageUI>();
        SceneObject hit = SceneObject.CreateTemplate("Hit");
        hit.Transform.SetParent(overlay.Transform, false);
        SceneObject.CreateTemplate("Bullet").Transform.SetParent(hit.Transform, false);
        pack.AddPool(Pool(overlay));

        // The camera rig: root, neck with the shaker, the main camera.
        var rig = new SceneObject("CameraRig");
        var neck = new SceneObject("Neck");
        neck.Transform.SetParent(rig.Transform, false);
        // The shaker sits on the neck, between the rig's root and the camera, so moving the neck
        // carries the camera along while the root keeps its own position.
        CameraShaker shaker = neck.AddComponent<CameraShaker>();
        var camera_object = new SceneObject("MainCamera");
        camera_object.Transform.SetParent(neck.Transform, false);
        Camera camera = camera_object.AddComponent<Camera>();
        MainCameraController controller = rig.AddComponent<MainCameraController>();
        controller.neck = neck.Transform;
        controller.shaker = shaker;
        controller.mainCamera = camera;
        CameraHolder.instance.Register("MainCamera", camera);
        var ui_camera = new SceneObject("UICamera").AddComponent<Camera>();
        CameraHolder.instance.Register("UICamera", ui_camera);

        // The player.
        var root = new SceneObject("Player") { Tag = ObjectTag.Player, Layer = 21 };
        // Kinematic and without gravity, the player stays where the mover or a test puts it, and a
        // bullet cannot push it away.
        Rigidbody body_rb = root.AddComponent<Rigidbody>();
        body_rb.IsKinematic = true;
        body_rb.UseGravity = false;
        var camera_point = new SceneObject("CameraPoint");
        camera_point.Transform.SetParent(root.Transform, false);
        camera_point.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var sword = new SceneObject("Sword");
        sword.Transform.SetParent(camera_point.Transform, false);
        Animator animator = sword.AddComponent<Animator>();
        animator.Controller = SwordController();
        SwordAnimation sword_anim = sword.AddComponent<SwordAnimation>();
        var model_root = new SceneObject("ModelRoot");
        model_root.Transform.SetParent(root.Transform, false);

        var field = new SceneObject("SlowField") { Layer = 21 };
        field.Transform.SetParent(root.Transform, false);
        // The centre lies at z = 4 / 2 + 0.5 = 2.5, so the box reaches from 0.5 to 4.5 m ahead and
        // from -1 to 3 m in height.
        field.Transform.LocalPosition = new Vector3(0f, 1f, SLOW_FIELD_DEPTH / 2f + 0.5f);
        BoxCollider field_box = field.AddComponent<BoxCollider>();
        field_box.Size = new Vector3(4f, 4f, SLOW_FIELD_DEPTH);
        field_box.IsTrigger = true;
        field.AddComponent<PlayerSlowField>();

        var body = new SceneObject("Body") { Layer = 21 };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        SphereCollider body_sphere = body.AddComponent<SphereCollider>();
        // The sphere spans 0.6 to 1.4 m in height and ends 0.4 m ahead, short of the field's near
        // edge. A bullet from the front therefore meets the field first, and one flying at 3 m
        // misses the body.
        body_sphere.Radius = 0.4f;
        body_sphere.IsTrigger = true;
        body.AddComponent<PlayerGameOver>();

        // The mover and the cutter go on the root before Player does, so they are already there
        // when Player is added.
        PlayableMovement mover = root.AddComponent<PlayableMovement>();
        mover.mainCamera = camera;
        mover.lookAtTrans = camera_point.Transform;
        mover.rotTrans = model_root.Transform;
        root.AddComponent<Slasher>();
        Player player = root.AddComponent<Player>();
        player.swordAnim = sword_anim;
        player.cameraPoint = camera_point.Transform;
        player.modelRoot = model_root.Transform;

        var point = new SceneObject("PlayerStartPoint");
        point.Transform.Position = start;
        point.Transform.EulerAngles = new Vector3(0f, start_yaw, 0f);

        return new PlayerRig
        {
            player = player, pack = pack, mainCamera = camera, cameraController = controller, shaker = shaker,
            swordAnimator = animator, startPoint = point.Transform,
        };
    }

    /// <summary>Sets the player up at the start point, as the stage does.</summary>
    public void SetUp()
    {
        // Registering comes first because it carries the start point that the set-up places the
        // player at.
        Cleaner.instance.Register(player, new Cleaner.SetUpInfo(startPoint));
        Cleaner.instance.SetUp(player);
    }

    /// <summary>A cuttable object with a body, flying toward the player along world −z.</summary>
    public static TestDefeatable Bullet(Vector3 position, float speed, string tag = ObjectTag.SlowObject)
    {
        var bullet = new SceneObject("Bullet") { Tag = tag, Layer = 22 };
        bullet.Transform.Position = position;
        bullet.AddComponent<SphereCollider>().Radius = 0.2f;
        Rigidbody rb = bullet.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // A positive speed flies toward the player. From z = 10 at 10 m/s the bullet's edge
        // touches the field after about 0.53 s and the body after about 0.94 s.
        rb.Velocity = new Vector3(0f, 0f, -speed);
        return bullet.AddComponent<TestDefeatable>();
    }
}
