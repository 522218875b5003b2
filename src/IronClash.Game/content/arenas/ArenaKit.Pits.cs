using System.Numerics;
using IronClash.Game.Cosmetic;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;

namespace IronClash.Game.Content.Arenas;

/// <summary>The pit gate: where the show's trucks come in, dressed so the arena looks worked in.</summary>
internal sealed partial class ArenaKit
{
    private MeshData? _gateFrame, _shutter, _beacon;
    private Material? _gateMat, _beaconMat;

    /// <summary>
    /// A pit gate facing -Z before the turn by <paramref name="yaw"/>: a roller shutter in a steel frame,
    /// an amber beacon turning on the lintel and exhaust smoke from a vent beside it, let out when the
    /// level starts. Scenery only: it stands behind the barriers.
    /// </summary>
    public SceneObject PitGate(string name, Vector3 position, float yaw)
    {
        _gateMat ??= new Material("PitGate", Color.White, Noise) { TextureTiling = new Vector2(0.5f, 0.5f) };
        _gateFrame ??= GateFrameMesh();
        _shutter ??= ShutterMesh();
        _beacon ??= BeaconMesh();
        _beaconMat ??= new Material("Beacon", new Color(255, 170, 30)) { Unlit = true };

        var root = Scene.CreateObject(name, position);
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Mesh(name + "Frame", _gateFrame, _gateMat, Vector3.Zero, 0, root, shadow: true);
        var shutter = Mesh(name + "Shutter", _shutter, _gateMat, new Vector3(0, 0, 0.05f), 0, root);
        shutter.AddComponent<ShutterUp>();

        var beacon = Mesh(name + "Beacon", _beacon, _beaconMat, new Vector3(0, 5.75f, 0), 0, root);
        beacon.AddComponent<planetRotate>(p => { p.rotateFactorY = 40; p.speed = 0.1f; });

        var smoke = Scene.CreateObject(name + "Smoke", new Vector3(4.2f, 3.2f, -0.2f), root);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.Apply(p, ParticlePreset.Smoke); p.EmissionRate = 8; p.Seed = (uint)NextSeed(); });
        smoke.SetActive(false);
        var vent = Mesh(name + "Vent", MeshBuilder.Box(new Vector3(0.7f, 0.5f, 0.7f)), _gateMat, new Vector3(4.2f, 2.95f, -0.2f), 0, root);
        vent.AddComponent<startparticle>(s => s.par = smoke);
        return root;
    }

    private static MeshData GateFrameMesh()
    {
        var b = new MeshBuilder { Color = new Color(70, 74, 82) };
        b.AddBox(new Vector3(-3.8f, 2.6f, 0), new Vector3(0.6f, 5.2f, 0.6f));
        b.AddBox(new Vector3(3.8f, 2.6f, 0), new Vector3(0.6f, 5.2f, 0.6f));
        b.AddBox(new Vector3(0, 5.45f, 0), new Vector3(8.2f, 0.7f, 0.7f));
        b.Color = new Color(240, 190, 30);
        // Hazard stripes along the lintel's front.
        for (int i = 0; i < 7; i++) b.AddBox(new Vector3(-3.3f + i * 1.1f, 5.45f, -0.36f), new Vector3(0.5f, 0.6f, 0.02f));
        // The vent housing's post beside the gate.
        b.Color = new Color(90, 92, 98);
        b.AddBox(new Vector3(4.2f, 1.35f, -0.2f), new Vector3(0.35f, 2.7f, 0.35f));
        return b.Build("PitGateFrame");
    }

    /// <summary>Corrugated slats, pulled down.</summary>
    private static MeshData ShutterMesh()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 14; i++)
        {
            b.Color = i % 2 == 0 ? new Color(168, 172, 178) : new Color(138, 142, 150);
            b.AddBox(new Vector3(0, 0.18f + i * 0.36f, 0), new Vector3(7.0f, 0.36f, i % 2 == 0 ? 0.16f : 0.1f));
        }
        b.Color = new Color(60, 60, 64);
        b.AddBox(new Vector3(0, 0.1f, -0.09f), new Vector3(7.0f, 0.2f, 0.06f));
        return b.Build("PitShutter");
    }

    /// <summary>A squat lamp with a bright paddle, so its turning shows from afar.</summary>
    private static MeshData BeaconMesh()
    {
        var b = new MeshBuilder { Color = new Color(255, 150, 20) };
        b.AddCylinder(0.28f, 0.5f, 10);
        b.Color = new Color(255, 230, 120);
        b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.3f, 0.14f));
        return b.Build("PitBeacon");
    }
}
