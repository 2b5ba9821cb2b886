using Engine;
using static Engine.Tests.PhysicsKit;

namespace Engine.Tests;

public class PhysicsDispatchTests
{
    [Theory]
    [InlineData("object off")]
    [InlineData("collider off")]
    [InlineData("destroyed")]
    public void A_side_switched_off_by_the_other_sides_callback_is_called_only_while_its_object_is_active(string how)
    {
        var host = Host();
        var shot = Circle("shot", new(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        var wall = Circle("wall", new(0.5f, 0), 0.5f);
        var shotLog = shot.Log();
        var wallLog = wall.Log();
        // The shot is the older collider, so its side of the touch is called first.
        shotLog.OnEnter = _ =>
        {
            if (how == "object off") wall.SetActive(false);
            else if (how == "collider off") wall.GetComponent<CircleCollider2D>()!.enabled = false;
            else EngineObject.DestroyImmediate(wall);
        };

        host.Step();
        host.Step();

        Assert.Equal(["enter wall", how == "destroyed" ? "exit (destroyed)" : "exit wall"], shotLog.Lines);
        // A collider switched off on an active object still hears the touch and its end, as it does when switched off between steps.
        if (how == "collider off") Assert.Equal(["enter shot", "exit shot"], wallLog.Lines);
        else Assert.Empty(wallLog.Lines);
    }

    [Fact]
    public void A_touch_going_on_is_still_reported_when_an_older_touch_ends_in_the_same_step()
    {
        var host = Host();
        var shot = Circle("shot", new(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        var a = Circle("a", new(0.8f, 0), 0.5f);
        var b = Circle("b", new(-5, 0), 0.5f);
        var log = shot.Log();
        host.Step();
        b.MoveTo(-0.8f, 0);
        host.Step();
        Assert.Equal(["enter a", "enter b", "stay a"], log.Lines.Take(1).Concat(log.Lines.Skip(1).Order()));

        // The older touch ends while the newer one goes on: the table closes the gap with the newer one.
        log.Clear();
        a.MoveTo(5, 0);
        host.Step();
        host.Step();
        Assert.Equal(["exit a", "stay b", "stay b"], log.Lines);
    }

    [Theory]
    [InlineData("added between steps", 2)]
    [InlineData("destroyed between steps", 0)]
    [InlineData("destroyed by the first hearer", 0)]
    [InlineData("added by the first hearer", 1)]
    [InlineData("on the body's object", 2)]
    public void A_going_on_touch_is_heard_by_the_components_its_objects_have_then(string how, int secondHears)
    {
        var host = Host();
        var shot = Circle("shot", new(0, 0), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        Circle("wall", new(0.5f, 0), 0.5f);
        var first = shot.Log();
        ContactLog? second = null;
        if (how == "on the body's object")
        {
            // The collider on a child, its body and a second hearer on the parent.
            var parent = new GameObject("parent");
            parent.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            EngineObject.DestroyImmediate(shot.GetComponent<Rigidbody2D>()!);
            shot.transform.SetParent(parent.transform, true);
            second = parent.AddComponent<ContactLog>();
        }
        else if (how.StartsWith("destroyed")) second = shot.AddComponent<ContactLog>();
        host.Step();
        host.Step();
        first.Clear();
        second?.Clear();

        if (how == "added between steps") second = shot.AddComponent<ContactLog>();
        if (how == "destroyed between steps") EngineObject.DestroyImmediate(second!);
        if (how == "destroyed by the first hearer") first.OnStay = _ => EngineObject.DestroyImmediate(second!);
        if (how == "added by the first hearer") first.OnStay = _ => { second ??= shot.AddComponent<ContactLog>(); };
        host.Step();
        host.Step();

        Assert.Equal(["stay wall", "stay wall"], first.Lines);
        // A hearer added during the callbacks hears from the next step on; one taken out is never called again.
        Assert.Equal(secondHears, second?.Lines.Count(l => l == "stay wall") ?? 0);
    }

    [Theory]
    [InlineData("by the first touch's callback")]
    [InlineData("in the step the touches end")]
    public void Touches_reach_the_colliders_they_touched_when_the_collider_table_is_packed_between_touch_and_call(string when)
    {
        var host = Host();
        var shot = Circle("shot", new(0, 0), 3f, RigidbodyType2D.Kinematic, trigger: true);
        // Far fillers between the walls: once they are gone, the table packed again gives each wall's row to another.
        var fillers = new List<GameObject>();
        var walls = new List<GameObject>();
        for (int k = 0; k < 8; k++)
        {
            fillers.Add(Circle("filler" + k, new(100 + 3 * k, 100), 0.5f));
            walls.Add(Circle("wall" + k, new(-2f + 0.5f * k, 0), 0.2f));
        }
        var shotLog = shot.Log();
        var wallLogs = walls.Select(w => w.Log()).ToList();
        void DropFillers()
        {
            foreach (var f in fillers) EngineObject.DestroyImmediate(f);
            fillers.Clear();
        }
        if (when == "by the first touch's callback")
            shotLog.OnEnter = _ =>
            {
                if (fillers.Count == 0) return;
                DropFillers();
                Physics2D.SyncTransforms();
            };

        host.Step();
        host.Step();
        // Taken out between steps, the fillers leave the table to be packed at the next step's start.
        if (when == "in the step the touches end") DropFillers();
        shot.MoveTo(50, 0);
        host.Step();

        var names = walls.Select(w => w.name).Order().ToArray();
        Assert.Equal(names.Select(n => "enter " + n), shotLog.Lines.Where(l => l.StartsWith("enter")).Order());
        Assert.Equal(names.Select(n => "stay " + n), shotLog.Lines.Where(l => l.StartsWith("stay")).Order());
        Assert.Equal(names.Select(n => "exit " + n), shotLog.Lines.Where(l => l.StartsWith("exit")).Order());
        Assert.All(wallLogs, log => Assert.Equal(["enter shot", "stay shot", "exit shot"], log.Lines));
    }
}
