using System.Numerics;
using IronClash.Game.Aircraft;
using IronClash.Platform.Core;
using IronClash.Platform.Vehicles;
using IronClash.Tests.Vehicles;
using Xunit;
using Xunit.Abstractions;

namespace IronClash.Tests.Aircraft;

public class AircraftControllerTests
{
    private readonly ITestOutputHelper _out;
    public AircraftControllerTests(ITestOutputHelper output) { _out = output; }

    private static (VehicleFixture f, SceneObject plane, AircraftController c) OnTheGround()
    {
        var f = new VehicleFixture(s => AircraftFactory.Build(s, new Vector3(0, AircraftFactory.StandingHeight + 0.05f, 0), Quaternion.Identity), 4000f);
        var plane = f.Find("Aircraft");
        f.Seconds(1.5f);
        return (f, plane, plane.GetComponent<AircraftController>()!);
    }

    [Fact]
    public void Probe()
    {
        var (f, plane, c) = OnTheGround();
        _out.WriteLine($"rest y={plane.Transform.Position.Y:F3} speed={c.Airspeed:F3} legs={c.GroundedLegs} pitch={plane.Transform.EulerAngles}");
        var r = plane.GetComponent<VehicleInputReader>()!;
        for (int i = 0; i < 40; i++)
        {
            r.SetOnScreenFlight(1, c.Airspeed > 28 ? 0.5f : 0f, 0, 0, false);
            f.Seconds(1f);
            var p = plane.Transform.Position;
            _out.WriteLine($"t={i + 1} pos=({p.X:F1},{p.Y:F1},{p.Z:F1}) v={c.Airspeed:F1} aoa={c.AngleOfAttack:F1} legs={c.GroundedLegs} stall={c.IsStalled} e={plane.Transform.EulerAngles}");
        }
    }
}
