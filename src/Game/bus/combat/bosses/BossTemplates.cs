using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.EnemySkills;
using Game.Bus.Combat.Weapons;
using Game.Core;
using static Game.Bus.Combat.EnemySkills.EnemySkillTemplates;

namespace Game.Bus.Combat.Bosses;

/// <summary>
/// The templates of bosses 1 to 4 and mini-bosses 4 and 5, and of what their skills show beyond the shared
/// markers and shots. Each boss's image doubles as its portrait on the boss bar (Images/Enemies/&lt;id&gt;).
/// </summary>
public static class BossTemplates
{
    public const string ShellPath = Root + "BossShell";
    public const string ShellAreaPath = Root + "ShellArea";
    public const string LobPoolPath = Root + "LobPool";
    public const string FeatherShotPath = Root + "FeatherShot";
    public const string StrikePath = Root + "Strike";
    public const string FollowMarkerPath = Root + "FollowMarker";
    public const string BombPath = Root + "Bomb";
    public const string BombAreaPath = Root + "BombArea";

    /// <summary>How long a follow marker stays when no skill hides it (the drop slam leaves its marker).</summary>
    public const float FollowMarkerSeconds = 3f;

    /// <summary>The default life of a bombardment area (the skill sets the row's duration before showing it).</summary>
    public const float BombAreaSeconds = 2f;

    public static void RegisterAll()
    {
        TemplateRegistry.Register(ShellPath, static () => Plain("BossShell", "Images/EnemySkills/BossShell", 25));
        TemplateRegistry.Register(BombPath, static () => Plain("Bomb", "Images/EnemySkills/BossShell", 25));
        TemplateRegistry.Register(FollowMarkerPath, static () =>
        {
            var go = Plain("FollowMarker", "Images/EnemySkills/FollowMarker", 5);
            go.AddComponent<FollowObject>();
            go.AddComponent<AutoHideVfx>().Seconds = FollowMarkerSeconds;
            return go;
        });
        Attack<EnemyGroundArea>(ShellAreaPath, "Images/EnemySkills/AlienArea", 1.1f, ground: true);
        Attack<Boss2Skill1ProjectileController>(LobPoolPath, "Images/EnemySkills/LobPool", 1f, ground: true);
        Attack<Boss3Skill1ProjectileController>(FeatherShotPath, "Images/EnemySkills/Feather", 0.4f, spinImage: true);
        Attack<EnemyGroundArea>(StrikePath, "Images/EnemySkills/Strike", 1.2f, ground: true);
        Attack<EnemyGroundArea>(BombAreaPath, "Images/EnemySkills/LobPool", 1f, ground: true, lifetime: BombAreaSeconds);

        Enemy<Boss1Controller>("Boss1", 1.2f, e =>
        {
            Configure(e.Skill1, e, anims: ["Lob_Start", "Lob_Aim", "Lob_Load", "Lob_Charge", "Lob_Fire", "Lob_End"], events: ["fire"],
                bones: ["cannon"], projectiles: [ShellPath, ArrivalPath, ShellAreaPath], warnings: [SpotMarkerPath]);
            Configure(e.Skill2, e, anims: ["Call_Start", "Call", "Call_End"], events: ["summon"], projectiles: [ArrivalPath], warnings: [SpotMarkerPath]);
        }, sprite: "Images/Enemies/Boss");
        Enemy<Boss2Controller>("Boss2", 1.2f, e =>
        {
            Configure(e.Skill1, e, anims: ["Throw"], events: ["throw"], projectiles: [LobPoolPath], warnings: [SpotMarkerPath]);
            Configure(e.Skill2, e, anims: ["Summon"], projectiles: [ArrivalPath], warnings: [SpotMarkerPath]);
            Configure(e.Skill3, e, anims: ["Charge_Windup"], warnings: [AimArrowPath]);
            // Shown on the boss while it charges: a glowing ring, part of the boss, not a pooled object.
            var aura = new GameObject("ChargeAura");
            aura.transform.SetParent(e.transform, false);
            var sr = aura.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/EnemySkills/ChargeAura");
            sr.sortingLayerName = "Characters";
            sr.sortingOrder = -1;
            aura.SetActive(false);
            e.Skill3.Projectiles = [aura];
        });
        Enemy<Boss3Controller>("Boss3", 1.2f, e =>
        {
            Configure(e.Skill1, e, anims: ["Throw_Feathers"], events: ["throw"], projectiles: [FeatherShotPath], warnings: [AimArrowPath]);
            Configure(e.Skill2, e, anims: ["Summon"], projectiles: [ArrivalPath], warnings: [SpotMarkerPath]);
            Configure(e.Skill3, e, anims: ["Cast"], events: ["strike"], projectiles: [ArrivalPath, StrikePath], warnings: [FollowMarkerPath]);
        });
        Enemy<Boss4Controller>("Boss4", 1.2f, e =>
        {
            Configure(e.Skill1, e, anims: ["Fan_Windup", "Fan_Follow"], events: ["throw"], projectiles: [DarkBoltPath], warnings: [AimArrowPath]);
            Configure(e.Skill2, e, anims: ["Call", "Call_End"], events: ["summon"], projectiles: [ArrivalPath], warnings: [SpotMarkerPath]);
            Configure(e.Skill3, e, anims: ["Jump_Start", "Jump_Up", "Jump_Down"], events: ["takeoff", "impact"], projectiles: [SlipPatchPath],
                warnings: [SpotMarkerPath]);
        });
        Enemy<MiniBoss4Controller>("MiniBoss4", 1.1f, e => Configure(e.Skill1, e, anims: ["Fly_Up", "Fly_Down"],
            projectiles: [SlipPatchPath], warnings: [FollowMarkerPath]));
        Enemy<MiniBoss5Controller>("MiniBoss5", 1.1f, e => Configure(e.Skill1, e, anims: ["Cast", "Release"], events: ["release", "end"],
            projectiles: [BombPath, ArrivalPath, BombAreaPath], warnings: [FollowMarkerPath], times: [1f]));
    }

    private static GameObject Plain(string name, string sprite, int order)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SetSprite(sprite);
        sr.sortingLayerName = "Effects";
        sr.sortingOrder = order;
        return go;
    }
}

/// <summary>
/// A damaging area left on the ground: it takes the skill row as its level data, whose speed is the shot's that
/// brought it, so it is held still.
/// </summary>
public class EnemyGroundArea : EnemyAttackController
{
    protected override void OnActive()
    {
        base.OnActive();
        MoveSpeed = 0f;
    }
}
