using Busway.Engine;

namespace Busway.Game.Traffic;

/// <summary>On each car of the pool: tells the traffic when the bus knocks it.</summary>
public sealed class TrafficCarBody : Component
{
    public Traffic? Traffic;
    public int Slot;

    protected override void OnCollisionContact(Collision collision)
    {
        // Only a body that is pushed about, the bus, knocks a car; another car moved by code passes unseen.
        if (collision.Other.AttachedBody is { IsKinematic: false }) Traffic?.Knocked(Slot);
    }
}
