using IronClash.Platform.Core;

namespace IronClash.Platform.Vehicles;

/// <summary>Chase camera with spring smoothing and a cinematic orbit.</summary>
public sealed class FollowCamera : Component
{
    public SceneObject? Target { get; set; }
    public float Distance { get; set; } = 9f;
    public float Height { get; set; } = 3.5f;
    public float LookAhead { get; set; } = 4f;
    public float Smoothing { get; set; } = 6f;
    public bool Cinematic { get; set; }

    public FollowCamera ForTruck() { Distance = 10f; Height = 4f; LookAhead = 4f; return this; }
    public FollowCamera ForCar() { Distance = 7f; Height = 2.6f; LookAhead = 3f; return this; }
    public FollowCamera ForBike() { Distance = 5f; Height = 2f; LookAhead = 2f; return this; }
}
