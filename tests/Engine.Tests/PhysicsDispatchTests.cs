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
}
