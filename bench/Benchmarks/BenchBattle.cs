using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;

namespace Benchmarks;

/// <summary>The bare battle the step benchmarks measure: tables and stage templates, a camera, the hero and a stage director that spawns nothing.</summary>
internal static class BenchBattle
{
    public static HeadlessHost Start(float frameSeconds, int seed = 12345)
    {
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost(frameSeconds, seed: seed);
        DataManager.LoadAllData();
        StageTemplates.RegisterAll();
        BattleWiring.SetLayerRules();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        return host;
    }

    /// <summary>The hero, as the battle's target; with <paramref name="body"/> its body as the battle gives it: solid, kinematic, feeling every bump.</summary>
    public static GameObject Hero(bool body)
    {
        var hero = new GameObject("Hero") { tag = "MainHero", layer = (int)EnumBase.Layers.Character };
        if (body)
        {
            var heroBody = hero.AddComponent<Rigidbody2D>();
            heroBody.bodyType = RigidbodyType2D.Kinematic;
            heroBody.useFullKinematicContacts = true;
            hero.AddComponent<CircleCollider2D>().radius = HeroBody.Radius;
        }
        BattleContext.Player = hero.transform;
        return hero;
    }

    /// <summary>The battle's follow camera on <paramref name="target"/>; the caller applies it after each step, as a frame's late update does.</summary>
    public static FollowCamera Follow(Transform target)
    {
        var follow = new GameObject("FollowCamera").AddComponent<FollowCamera>();
        follow.Follow = target;
        follow.Apply();
        return follow;
    }

    /// <summary>Stage1's director with its waves off: the benchmark places the enemies itself.</summary>
    public static SpawnEnemyManager QuietDirector()
    {
        var spawner = new GameObject("Spawner").AddComponent<SpawnEnemyManager>();
        spawner.StageIdOverride = "Stage1";
        spawner._spawnEnemy = false;
        return spawner;
    }
}
