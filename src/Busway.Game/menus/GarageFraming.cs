using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>
/// Fits the garage camera to the bus on show: each bus has its own circling distance and look-at height, so the
/// minibus and the articulated bus both fill the stage whole, clear of the balance and the buttons. The camera
/// eases to a new distance when the player steps to another bus.
/// </summary>
public sealed class GarageFraming : Component
{
    public GarageCameraController? garageCamera;
    public SceneObject? pivot;

    /// <summary>Per garage bus, in the garage's order: circling distance and look-at height above the stage.</summary>
    public float[] distances = [];
    public float[] heights = [];

    /// <summary>Distance while dragging, as a share of the circling distance.</summary>
    public float zoomShare = 0.75f;

    private int _framed = -1;

    protected override void OnUpdate()
    {
        int i = MainMenu.busIndex;
        if (i == _framed || garageCamera is null || i < 0 || i >= distances.Length) return;
        float d = distances[i];
        // Before the garage first opens, the camera simply starts at the right distance.
        if (_framed < 0) garageCamera.distance = d;
        garageCamera.SetRestDistance(d, d * zoomShare);
        if (pivot is not null && i < heights.Length) pivot.LocalPosition = new Vector3(0f, heights[i], 0f);
        _framed = i;
    }
}
