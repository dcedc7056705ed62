using System.Numerics;
using Busway.Game.Driving;

namespace Busway.Game.Traffic;

/// <summary>The traffic's cars as the sound hears them: each slot's car while it is on the road, at its place (about
/// the height of its engine) and its speed.</summary>
public sealed class HeardTraffic(Traffic traffic) : IHeardVehicles
{
    private const float EngineHeight = 0.6f;

    public int VehicleCount => traffic.Sim?.Capacity ?? 0;

    public bool TryGetVehicle(int index, out Vector3 position, out float speed)
    {
        position = default;
        speed = 0f;
        if (traffic.Sim is not { } sim || (uint)index >= (uint)sim.Capacity) return false;
        ref readonly var car = ref sim.Car(index);
        if (!car.Alive) return false;
        position = new Vector3(car.Position.X, EngineHeight, car.Position.Y);
        speed = car.Speed;
        return true;
    }
}
