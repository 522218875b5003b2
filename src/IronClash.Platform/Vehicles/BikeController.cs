using IronClash.Platform.Core;

namespace IronClash.Platform.Vehicles;

/// <summary>Light two-wheel ray-cast vehicle that stays upright and leans into turns.</summary>
public sealed class BikeController : Component
{
    public float ForwardThrottle { get; set; }
    public float ReverseThrottle { get; set; }
    public float Steering { get; set; }
    public bool Brake { get; set; }
    public bool Shift { get; set; }
    public float SpeedKmh => 0;
}

/// <summary>Follow camera for a bike.</summary>
public sealed class BikeCamera : Component
{
    public SceneObject? Target;
    public BikeController? Bike;
}

/// <summary>A simple rider figure whose limbs sway with speed and lean.</summary>
public sealed class RiderAnimation : Component
{
    public bool Playing { get; set; } = true;
}
