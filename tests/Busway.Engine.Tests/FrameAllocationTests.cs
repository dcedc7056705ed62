/*
 * Fills one scene with scripts, routines, physics, animation, sound and interface widgets, then
 * requires that 300 frames allocate no managed memory once 300 warm-up frames have passed. The
 * private components give every frame some work to do. The last checks confirm that the routines
 * and the collision really ran, so the zero was not measured on an idle scene.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class FrameAllocationTests
{
    /// <summary>
    /// Writes the rotation in one phase of the frame and reads the direction in a later one, so the
    /// transform is both changed and used each frame.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnUpdate()
        {
            Angle += 90f * Time.Delta;
            Owner.LocalRotation = Rotations.AboutY(Angle);
        }
        protected internal override void OnAfterUpdate() => _ = Owner.Forward;
    }

    /// <summary>
    /// Covers both kinds of waiting: one routine sleeps through the whole run, the other resumes
    /// every frame and counts it.
    /// </summary>
    private sealed class Waiter : Component
    {
        public int Ticks;
        protected internal override void OnStart()
        {
            StartRoutine(Long());
            StartRoutine(EveryFrame());
        }
        private static IEnumerator<Wait> Long()
        {
            yield return Wait.For(1000f);
        }
        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// Sets the velocity again each frame, so the bus keeps pressing on the wall after the
    /// collision has stopped it.
    /// </summary>
    private sealed class Pusher : Component
    {
        public int Contacts;
        protected internal override void OnUpdate() => Owner.Get<PhysicsBody>()!.Velocity = new Vector3(0, 0, 2);
        protected internal override void OnCollisionContact(Collision c) => Contacts++;
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        Waiter waiter = null!;
        var clip = new SoundClip("hum", new float[4410]);
        var host = TestKit.Run(s =>
        {
            for (int i = 0; i < 5; i++) s.Add($"Spinner{i}").Add(new Spinner());
            waiter = s.Add("Waiter").Add(new Waiter());

            s.Add(new SceneObject("Wall", new Vector3(0, 0, 5))).Add(new Collider { Size = new Vector3(10, 2, 1) });
            // The bus's front is at z = 4 and the wall's face at 4.5, so at speed 2 they meet
            // after a quarter of a second, well within the warm-up. The trigger zone reaches from
            // 1 to 5 and holds the bus throughout.
            var bus = s.Add(new SceneObject("Bus", new Vector3(0, 0, 3)));
            bus.Add(new Collider { Size = new Vector3(2, 2, 2) });
            bus.Add(new PhysicsBody());
            bus.Add(new Pusher());
            var zone = s.Add(new SceneObject("Zone", new Vector3(0, 0, 3)));
            zone.Add(new Collider { Size = new Vector3(4, 4, 4), IsTrigger = true });

            var anim = s.Add("Walker").Add(new StateAnimator());
            anim.AddState("Idle", 1f, loop: true, pose: (o, t) => o.LocalPosition = new Vector3(0, t, 0));
            anim.AddState("Walk", 1f, loop: true);
            anim.Transitions.Add(new AnimatorTransition("Idle", "Walk", "walking"));
            s.Add("Hum").Add(new SoundSource { Clip = clip, Loop = true, PlayWhenEnabled = true });

            var canvas = s.Add("Canvas");
            canvas.Add(new UiLayer());
            var panel = canvas.AddChild("Panel", default).Add(new ImageWidget());
            panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
            for (int i = 0; i < 4; i++)
            {
                var b = panel.Owner.AddChild($"Button{i}", default).Add(new ButtonWidget());
                // The centres are 100 apart and the buttons 80 wide. Button0, 150 left of the
                // middle, is the one the pointer rests on.
                b.Place(new Vector2(0.5f, 0.5f), new Vector2(-150 + 100 * i, 0), new Vector2(80, 40));
                panel.Owner.AddChild($"Label{i}", default).Add(new TextWidget { Text = "Go" }).Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            }
        });
        host.PointerAt(new Vector2(640 - 150, 360)); // hovering over a button every frame

        host.Step(300); // warm up: first calls, list growth, the contact at rest settles
        // A running total for this thread alone, so tests on other threads do not disturb it. Only
        // the stepping may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(600, waiter.Ticks);
        // Contact is reported once when it begins, not again for each frame of pushing.
        Assert.Equal(1, host.World.FindFirst<Pusher>()!.Contacts);
        Assert.Equal(2, host.World.ScheduledCount); // the long wait and the every-frame loop
    }
}
