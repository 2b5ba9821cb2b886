/*
 * Instantiates each registered enemy template that has a dynamic body and checks that showing it
 * raises the physics world's crowd count by exactly one. Paths that fail are collected first, so a
 * single run names them all.
 */
using Engine;
using Game.Bus.Battle;
using Game.Tests.Stage;

namespace Game.Tests.Enemies;

/// <summary>Every enemy that walks is stepped in the physics crowd's batch, whichever template made it.</summary>
public class EnemyCrowdTests : StageFixture
{
    [Fact]
    public void Every_walking_enemy_template_joins_the_crowd_when_shown()
    {
        var world = Host.Runtime.GetSystem<PhysicsWorld>();
        var paths = TemplateRegistry.RegisteredPaths("Prefabs/Enemies");
        Assert.NotEmpty(paths);
        var outside = new List<string>();
        int walking = 0;
        foreach (var path in paths)
        {
            var template = Resources.Load<GameObject>(path)!;
            var body = template.GetComponent<Rigidbody2D>();
            if (body is null || body.bodyType != RigidbodyType2D.Dynamic) continue;
            walking++;
            // Read afresh for each template, because the enemies made earlier are left in the
            // world.
            int before = world.CrowdCount;
            var enemy = EngineObject.Instantiate(template);
            enemy.SetActive(true);
            if (world.CrowdCount != before + 1) outside.Add(path);
        }
        // Keeps the test from passing merely because hardly any template was examined.
        Assert.True(walking > 10, $"only {walking} walking templates");
        Assert.Empty(outside);
    }
}
