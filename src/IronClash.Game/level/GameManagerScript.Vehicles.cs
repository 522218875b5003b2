/*
 * Connects the run manager to the follow camera and to the bike being driven.
 * TakeFirstTransportVehicle reads the vehicle type from VehicleCollision and stores the vehicle in
 * CurrentBike or Vehicle. The on-screen controls then write straight to CurrentBike, and input is
 * dropped while it is null.
 */
using IronClash.Game.Combat;
using IronClash.Platform.Core;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Level;

/// <summary>The run manager's cameras, the current bike and the on-screen bike controls.</summary>
public partial class GameManagerScript
{
    /// <summary>The main follow camera of the driven vehicle.</summary>
    public FollowCamera? rccamera;
    public BikeController? CurrentBike;
    public BikeCamera? bikecamera;
    public SceneObject? TruckCamera;
    public FollowCamera? carcamera;

    private SceneObject? RcCameraObject => rccamera?.Object;

    partial void SwitchToCinematic()
    {
        if (rccamera != null) rccamera.Cinematic = true;
        else Log.Warning("GameManagerScript: no follow camera in rccamera for the last kill");
    }

    partial void TakeFirstTransportVehicle(SceneObject first)
    {
        var rules = first.GetComponent<VehicleCollision>();
        if (rules == null) { Log.Warning($"GameManagerScript: first vehicle {first.Name} has no VehicleCollision"); return; }
        switch (rules.mycar)
        {
            // Overwrites CurrentBike even when the lookup finds no BikeController, and leaves
            // Vehicle as it was.
            case VehicleCollision.VehicleType.Bike: CurrentBike = first.GetComponent<BikeController>(); break;
            case VehicleCollision.VehicleType.Car: Vehicle = first; break;
        }
    }

    /// <summary>
    /// The amount is passed on unclamped. Forward and reverse are separate values, so this call
    /// does not clear ReverseThrottle.
    /// </summary>
    public void bikeaccelForward(float ac) { if (CurrentBike != null) CurrentBike.ForwardThrottle = ac; }
    public void bikeaccelRewarse(float ac) { if (CurrentBike != null) CurrentBike.ReverseThrottle = ac; }
    public void BikeSteer(float amount) { if (CurrentBike != null) CurrentBike.Steering = amount; }
    public void BikeHandBrake(bool HBrakeing) { if (CurrentBike != null) CurrentBike.Brake = HBrakeing; }
    public void BikeShift(bool Shifting) { if (CurrentBike != null) CurrentBike.Shift = Shifting; }
}
