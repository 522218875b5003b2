using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Vehicles;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Combat;

/// <summary>
/// The hand-over at a completed parking zone: this vehicle is parked under heavy drag, the next one of the level's
/// chain comes into play with its camera, its on-screen controls, the radar camera and the arrow. A part the
/// next vehicle lacks is skipped with a log line; the game goes on.
/// </summary>
public partial class VehicleCollision
{
    /// <summary>Drag that brings the handed-over vehicle to rest.</summary>
    public const float ParkedDrag = 1000f;

    private void HandOver(Collider zone)
    {
        var gm = gameManager!;
        int index = gm.currentPickup + 1;
        var next = (uint)index < (uint)gm.Vehicles.Length ? gm.Vehicles[index] : null;
        if (next == null || next.IsDestroyed)
        {
            Log.Warning($"VehicleCollision: no vehicle {index} in the level's list of {gm.Vehicles.Length} to hand over to; {Name} stays in play");
            return;
        }
        gm.currentPickup = index;

        // This vehicle: to rest, and deaf to the controls.
        if (_body != null) _body.Drag = ParkedDrag;
        var carReader = Object.GetComponent<VehicleInputReader>();
        if (carReader != null) carReader.Enabled = false;
        var bikeReader = Object.GetComponent<BikeInputReader>();
        if (bikeReader != null) bikeReader.Enabled = false;
        var ownBike = Object.GetComponent<BikeController>();
        if (ownBike != null) { ownBike.ForwardThrottle = 0; ownBike.ReverseThrottle = 0; ownBike.Steering = 0; ownBike.Brake = true; }

        // The next vehicle: free to move, and shown.
        var nextBody = next.GetComponent<Rigidbody>();
        if (nextBody != null) { nextBody.Drag = 0; nextBody.UseGravity = true; }
        else Log.Warning($"VehicleCollision: next vehicle {next.Name} has no Rigidbody");
        next.SetActive(true);

        zone.Object.SetActive(false);
        target2?.SetActive(true);

        if (gm.radarCam != null)
        {
            var radar = gm.radarCam.GetComponent<followplane>();
            if (radar != null) radar.planeTarget = next;
            else Log.Warning($"VehicleCollision: radar camera {gm.radarCam.Name} has no followplane");
        }
        gm.Vehicle = next;

        var nextRules = next.GetComponent<VehicleCollision>();
        if (nextRules == null) Log.Warning($"VehicleCollision: next vehicle {next.Name} has no VehicleCollision; cameras and controls stay as they are");
        else if (nextRules.mycar == VehicleType.Bike) TakeBike(gm, next);
        else TakeCar(gm, next, nextRules.mycar);

        var sceneArrow = arrow ?? Scene.FindComponent<LookAt>();
        if (sceneArrow != null)
        {
            if (sceneArrow.target.Length == 0) sceneArrow.target = new SceneObject?[1];
            sceneArrow.target[0] = target2;
        }
        else Log.Warning("VehicleCollision: no direction arrow in the scene to point at the next zone");

        SetGauge(0);
        Enabled = false;
    }

    private void TakeBike(Level.GameManagerScript gm, SceneObject next)
    {
        var cam = gm.bikecamera;
        if (cam != null) cam.Target = next;
        else Log.Warning("VehicleCollision: no bike follow camera in bikecamera");
        // A rider handing over to a rider gets off: the old one is hidden.
        if (mycar == VehicleType.Bike) Object.GetComponentInChildren<RiderAnimation>(includeInactive: true)?.Object.SetActive(false);
        cam?.Object.SetActive(true);
        gm.carcamera?.Object.SetActive(false);
        // One screen camera at a time: the truck camera would draw the world a second time under the bike's.
        gm.TruckCamera?.SetActive(false);

        var bike = next.GetComponent<BikeController>();
        if (bike != null)
        {
            if (cam != null) cam.Bike = bike;
            bike.Enabled = true;
        }
        else Log.Warning($"VehicleCollision: next bike {next.Name} has no BikeController");
        var rider = next.GetComponentInChildren<RiderAnimation>(includeInactive: true);
        if (rider != null) rider.Object.SetActive(true);
        else Log.Warning($"VehicleCollision: next bike {next.Name} has no RiderAnimation");
        gm.CurrentBike = bike;
        ShowControls(gm.BikeControls, "BikeControls");
        gm.CarControls?.SetActive(false);
    }

    private static void TakeCar(Level.GameManagerScript gm, SceneObject next, VehicleType kind)
    {
        if (kind == VehicleType.HeavyTruck)
        {
            if (gm.TruckCamera != null)
            {
                gm.TruckCamera.SetActive(true);
                // The truck camera follows whichever truck is in control.
                var follow = gm.TruckCamera.GetComponent<FollowCamera>();
                if (follow != null) follow.Target = next;
            }
            else gm.Log.Warning("VehicleCollision: no truck camera in TruckCamera");
            gm.bikecamera?.Object.SetActive(false);
            gm.carcamera?.Object.SetActive(false);
        }
        else
        {
            gm.bikecamera?.Object.SetActive(false);
            if (gm.carcamera != null)
            {
                gm.carcamera.Object.SetActive(true);
                gm.carcamera.Target = next;
            }
            else gm.Log.Warning("VehicleCollision: no car follow camera in carcamera");
            gm.TruckCamera?.SetActive(false);
        }
        gm.BikeControls?.SetActive(false);
        ShowControlsOf(gm, gm.CarControls, "CarControls");
    }

    private void ShowControls(SceneObject? controls, string field) => ShowControlsOf(gameManager!, controls, field);

    private static void ShowControlsOf(Level.GameManagerScript gm, SceneObject? controls, string field)
    {
        if (controls != null) controls.SetActive(true);
        else gm.Log.Warning($"VehicleCollision: no on-screen control set in {field}");
    }
}
