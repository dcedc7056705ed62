using System.Numerics;
using Busway.Desktop.Rendering;

namespace Busway.Desktop.Tests.Rendering;

public class FrustumTests
{
    // The renderer's camera: at the origin looking down +z, 60° vertical view, 16:9, near 0.25, far 500.
    private static readonly Frustum View = new(
        Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.25f, 500f));

    // Half the vertical view is 30°: at 100 m ahead the top edge is 57.7 m up.
    private const float TopAt100 = 57.735f;

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, true)]            // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]          // behind the eye
    [InlineData(0f, 0f, -10f, 10.5f, true)]        // behind, but big enough to reach into view
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]        // nearer than the near plane
    [InlineData(0f, 0f, 510f, 5f, false)]          // past the far plane
    [InlineData(0f, 0f, 510f, 11f, true)]          // past it, reaching back in
    [InlineData(0f, TopAt100 + 3f, 100f, 2f, false)] // just above the top edge
    [InlineData(0f, TopAt100 + 1f, 100f, 2f, true)]  // straddling the top edge
    [InlineData(-112f, 0f, 100f, 5f, false)]       // well to the left (the half-width at 100 m is 102.6 m)
    [InlineData(-104f, 0f, 100f, 5f, true)]        // overlapping the left edge
    public void A_sphere_is_kept_when_any_part_of_it_may_be_in_view(float x, float y, float z, float radius, bool kept)
    {
        Assert.Equal(kept, View.IntersectsSphere(new Vector3(x, y, z), radius));
    }
}
