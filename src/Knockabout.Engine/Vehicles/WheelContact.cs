using System.Numerics;

namespace Knockabout.Engine.Vehicles;

/// <summary>What one wheel of a <see cref="CarController"/> touched in the last physics step.</summary>
public readonly record struct WheelContact(
    bool Grounded,
    Vector3 Point,
    Vector3 Normal,
    float Compression,
    float LateralSlip,
    float LongitudinalSlip,
    bool Skidding);
