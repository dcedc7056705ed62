/*
 * Builds the scene shared by the vehicle tests and hands back the host, bus, body and optional
 * controls as one object. Create fills its locals inside the scene callback, which has run by the
 * time TestScenes.Run returns, and then wraps them. Tests set inputs on Bus or Host and call Drive
 * to let time pass.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Packages.Tests.Vehicle;

/// <summary>A bus on open ground, optionally with a wall ahead and the standard on-screen controls.</summary>
internal sealed class BusRig
{
    public required HeadlessHost Host;
    public required BusDriveController Bus;
    public required PhysicsBody Body;
    public SceneObject? Canvas;
    public DrivingControls? Controls;

    public World World => Host.World;
    public SceneObject Obj => Bus.Owner;

    public static BusRig Create(Action<BusDriveController>? tune = null, bool withControls = false, float? wallAt = null,
        bool playerInput = false)
    {
        BusDriveController bus = null!;
        PhysicsBody body = null!;
        SceneObject? canvas = null;
        var host = TestScenes.Run(scene =>
        {
            var obj = new SceneObject("Bus");
            body = obj.Add(new PhysicsBody { Mass = 12000f });
            // Reaches from z = -3 to z = 8 around the origin, with its underside at ground height;
            // the wall test relies on that front edge.
            obj.Add(new Collider { Center = new Vector3(0, 1.5f, 2.5f), Size = new Vector3(2.5f, 3f, 11f) });
            bus = obj.Add(new BusDriveController { TakesPlayerInput = playerInput || withControls });
            // Runs before the bus joins the scene, so tuned values are in place before its first
            // frame.
            tune?.Invoke(bus);
            scene.Add(obj);
            // wallAt is the wall's centre; its near face is half a metre closer.
            if (wallAt is { } z)
            {
                var wall = new SceneObject("Wall", new Vector3(0, 1, z)) { Tag = "Hurdle" };
                wall.Add(new Collider { Size = new Vector3(30f, 3f, 1f) });
                scene.Add(wall);
            }
            if (withControls)
            {
                canvas = DrivingControls.CreateCanvas();
                scene.Add(canvas);
            }
        });
        return new BusRig { Host = host, Bus = bus, Body = body, Canvas = canvas, Controls = canvas?.GetInChildren<DrivingControls>() };
    }

    /// <summary>Steps for a number of seconds and returns the highest speed seen.</summary>
    public float Drive(float seconds)
    {
        // Any real speed beats this start value, so a bus that only reverses gives a negative
        // maximum. With zero frames the infinity itself is returned.
        float max = float.NegativeInfinity;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            max = MathF.Max(max, Bus.Speed);
        }
        return max;
    }
}
