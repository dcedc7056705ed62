using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>On-screen pedals and steering plus keyboard and gamepad; the running instance feeds the buses.</summary>
public sealed class DrivingControls : Component
{
    public const string SteerAxis = "Gamepad Steer";
    public const string ThrottleAxis = "Gamepad Throttle";
    public const string BrakeAxis = "Gamepad Brake";

    public ButtonWidget? SteerLeftButton;
    public ButtonWidget? SteerRightButton;
    public ButtonWidget? AcceleratorButton;
    public ButtonWidget? BrakeButton;
    public ButtonWidget? HandbrakeButton;
    public bool KeyboardEnabled = true;

    public float Steer { get; private set; }
    public float Accelerator { get; private set; }
    public float Brake { get; private set; }
    public float Handbrake { get; private set; }

    public static DrivingControls Build(SceneObject parentUnderALayer) => parentUnderALayer.AddChild(new SceneObject("Driving Controls")).Add(new DrivingControls());

    public static SceneObject CreateCanvas(string name = "Driving Controls Canvas", int sortOrder = 10)
    {
        var root = new SceneObject(name);
        root.Add(new UiLayer { SortOrder = sortOrder });
        Build(root);
        return root;
    }
}
