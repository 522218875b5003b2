using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Platform.Vehicles;

public enum AiAttitude { Attack = 0, Run = 1, None = 2 }

/// <summary>Steers a car controller toward (or away from) a target, avoiding obstacles.</summary>
public sealed class AiDriver : Component
{
    public AiAttitude Attitude { get; set; } = AiAttitude.Attack;
    public SceneObject? Target { get; set; }
    public Vector3 HomeCenter { get; set; }
    public float HomeRadius { get; set; } = 60f;
}
