using IronClash.Platform.Core;

namespace IronClash.Platform.Vehicles;

/// <summary>Feeds the car controller on its object from keyboard, gamepad 0 and on-screen buttons.</summary>
public sealed class VehicleInputReader : Component
{
    public void SetOnScreen(float throttle, float brake, float steer, bool handbrake, bool boost) { }
}
