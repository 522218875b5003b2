using System.Numerics;
using IronClash.Game.Content.Arenas;
using IronClash.Game.Events;
using IronClash.Platform.Core;
using IronClash.Platform.Physics;
using IronClash.Platform.Rendering;
using IronClash.Platform.Tweens;
using IronClash.Platform.Vehicles;
using IronClash.Game.Content;

namespace IronClash.Game.Missions;

/// <summary>
/// The pieces of the stunt yard of mission 5: the concrete lane, kerbs, wire fences on barriers, sheds,
/// the loading dock with the fire-setting rig, rising bollards, loose crates, the barricade and the parking bay.
/// All coordinates are world space; the lane runs from the start (+Z) to the bay (-Z).
/// </summary>
internal sealed class Mission5Yard
{
    private readonly ArenaKit _kit;
    private readonly Scene _scene;
    public readonly Material Asphalt, Paint, Wood, Shed, Roof, Steel;

    public Mission5Yard(ArenaKit kit)
    {
        _kit = kit;
        _scene = kit.Scene;
        Asphalt = new Material("M5Asphalt", new Color(92, 92, 96), kit.Concrete) { TextureTiling = new Vector2(2, 20) };
        Paint = new Material("M5Paint", Color.White);
        Wood = new Material("M5Wood", new Color(176, 128, 74), kit.Noise) { TextureTiling = new Vector2(1, 1) };
        Shed = new Material("M5Shed", Color.White, kit.Noise) { TextureTiling = new Vector2(3, 1) };
        Roof = new Material("M5Roof", new Color(120, 124, 130), kit.Noise) { TextureTiling = new Vector2(4, 4) };
        Steel = new Material("M5Steel", Color.White);
    }

    /// <summary>A straight strip of lane from z0 to z1 (z0 &gt; z1), painted edges and a dashed centre line, kerbs either side.</summary>
    public void Lane(string name, float x, float z0, float z1, float width)
    {
        float length = z0 - z1, cz = (z0 + z1) / 2;
        _kit.Mesh(name, MeshBuilder.Plane(width, length, new Vector2(1, length / 12f)), Asphalt, new Vector3(x, 0.02f, cz));
        var lines = new MeshBuilder { Color = new Color(236, 232, 220) };
        lines.AddBox(new Vector3(-width / 2 + 0.4f, 0, 0), new Vector3(0.2f, 0.02f, length));
        lines.AddBox(new Vector3(width / 2 - 0.4f, 0, 0), new Vector3(0.2f, 0.02f, length));
        lines.Color = new Color(250, 200, 40);
        for (float z = -length / 2 + 1.5f; z < length / 2 - 1.5f; z += 6f) lines.AddBox(new Vector3(0, 0, z + 1.5f), new Vector3(0.22f, 0.02f, 3f));
        _kit.Mesh(name + "Lines", lines.Build(name + "Lines"), Paint, new Vector3(x, 0.035f, cz));
        var kerb = new MeshBuilder();
        int n = 0;
        for (float z = -length / 2; z < length / 2 - 0.01f; z += 2f, n++)
        {
            kerb.Color = n % 2 == 0 ? new Color(206, 36, 30) : new Color(240, 240, 236);
            kerb.AddBox(new Vector3(-width / 2 - 0.3f, 0.09f, z + 1f), new Vector3(0.6f, 0.18f, 2f));
            kerb.AddBox(new Vector3(width / 2 + 0.3f, 0.09f, z + 1f), new Vector3(0.6f, 0.18f, 2f));
        }
        _kit.Mesh(name + "Kerbs", kerb.Build(name + "Kerbs"), Paint, new Vector3(x, 0, cz));
    }

    /// <summary>A barrier run with a wire fence on posts above it: enemies cannot get through, the player sees through.</summary>
    public void Fence(string name, Vector3 a, Vector3 b)
    {
        _kit.BarrierRun(name, a, b);
        var d = b - a;
        float length = new Vector2(d.X, d.Z).Length();
        float yaw = MathF.Atan2(-d.Z, d.X) * 180f / MathF.PI;
        var m = new MeshBuilder { Color = new Color(120, 124, 128) };
        for (float x = -length / 2; x <= length / 2 + 0.01f; x += 3f) m.AddBox(new Vector3(x, 2.3f, 0), new Vector3(0.1f, 2.4f, 0.1f));
        m.AddBox(new Vector3(0, 3.45f, 0), new Vector3(length, 0.08f, 0.08f));
        m.Color = new Color(150, 156, 160);
        for (float y = 1.5f; y < 3.4f; y += 0.35f) m.AddBox(new Vector3(0, y, 0), new Vector3(length, 0.025f, 0.025f));
        for (float x = -length / 2; x < length / 2; x += 0.5f) m.AddBox(new Vector3(x, 2.45f, 0), new Vector3(0.025f, 1.9f, 0.025f));
        _kit.Mesh(name + "Wire", m.Build(name + "Wire"), Steel, (a + b) / 2, yaw);
    }

    /// <summary>A corrugated shed with a roller door, windows and a roof overhang.</summary>
    public void ShedAt(string name, Vector3 position, float yaw, Vector3 size, Color wall)
    {
        var m = new MeshBuilder { Color = wall };
        m.AddBox(new Vector3(0, size.Y / 2, 0), size, 0.5f);
        m.Color = wall.Scale(0.8f);
        for (float x = -size.X / 2 + 0.4f; x < size.X / 2; x += 0.8f)
        {
            m.AddBox(new Vector3(x, size.Y / 2, -size.Z / 2 - 0.04f), new Vector3(0.12f, size.Y - 0.2f, 0.08f));
            m.AddBox(new Vector3(x, size.Y / 2, size.Z / 2 + 0.04f), new Vector3(0.12f, size.Y - 0.2f, 0.08f));
        }
        m.Color = new Color(70, 72, 76);
        m.AddBox(new Vector3(0, 2.2f, -size.Z / 2 - 0.1f), new Vector3(MathF.Min(6f, size.X * 0.4f), 4.4f, 0.1f));
        m.Color = new Color(50, 52, 56);
        for (float y = 0.3f; y < 4.4f; y += 0.35f) m.AddBox(new Vector3(0, y, -size.Z / 2 - 0.16f), new Vector3(MathF.Min(6f, size.X * 0.4f), 0.05f, 0.04f));
        m.Color = new Color(150, 190, 220);
        for (float x = -size.X / 2 + 2f; x < size.X / 2 - 1.5f; x += 3.5f)
            if (MathF.Abs(x) > 3.6f) m.AddBox(new Vector3(x, size.Y - 1.6f, -size.Z / 2 - 0.1f), new Vector3(1.6f, 1.0f, 0.1f));
        m.Color = new Color(255, 200, 60);
        m.AddBox(new Vector3(0, 4.9f, -size.Z / 2 - 0.2f), new Vector3(0.8f, 0.3f, 0.3f));
        _kit.Mesh(name, m.Build(name), Shed, position, yaw, shadow: true).AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
        var roof = new MeshBuilder { Color = Color.White };
        roof.AddBox(new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 1.2f, 0.3f, size.Z + 1.2f), 0.5f);
        _kit.Mesh(name + "Roof", roof.Build(name + "Roof"), Roof, position, yaw);
    }

    /// <summary>The raised loading dock the fire rig stands on: concrete with a hazard edge and a ladder.</summary>
    public SceneObject Dock(string name, Vector3 center, Vector3 size)
    {
        var dock = _kit.Slab(name, center + new Vector3(0, size.Y / 2, 0), size, _kit.ConcreteMat);
        var edge = new MeshBuilder();
        int n = 0;
        for (float z = -size.Z / 2; z < size.Z / 2 - 0.01f; z += 1f, n++)
        {
            edge.Color = n % 2 == 0 ? EventProps.HazardYellow : EventProps.HazardBlack;
            edge.AddBox(new Vector3(size.X / 2 + 0.02f, size.Y - 0.3f, z + 0.5f), new Vector3(0.05f, 0.5f, 1f));
        }
        edge.Color = new Color(40, 40, 40);
        for (float z = -size.Z / 2 + 1f; z < size.Z / 2; z += 3f) edge.AddBox(new Vector3(size.X / 2 + 0.15f, 0.6f, z), new Vector3(0.3f, 1.2f, 0.6f)); // rubber buffers
        _kit.Mesh(name + "Edge", edge.Build(name + "Edge"), Paint, center);
        return dock;
    }

    /// <summary>
    /// The rig that sets fires: an armoured truck parked nose-down at the dock's edge on a turntable mount.
    /// Its own heading about the mount swings from -60 to 59 degrees; heading 0 looks along <paramref name="mountYaw"/>.
    /// A flame nozzle on the cab keeps a pilot jet burning. Returns the mount (upright) and the truck.
    /// </summary>
    public (SceneObject Mount, SceneObject Truck) FireRig(string name, Vector3 position, float mountYaw, float pitch)
    {
        var mount = _scene.CreateObject(name + "Mount", position);
        mount.Transform.EulerAngles = new Vector3(0, mountYaw, 0);
        var turntable = MeshBuilder.Cylinder(3.4f, 0.15f, 28, new Color(60, 62, 66));
        _kit.Mesh(name + "Turntable", turntable, Steel, new Vector3(0, 0.07f, 0), 0, mount);

        const int index = 6;
        var truck = TruckFactory.Build(_scene, index, position, Quaternion.Identity, TruckRole.Display);
        foreach (var c in truck.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is Rigidbody or Collider or CarController or AiDriver or VehicleInputReader or MeshDeformation or Platform.Audio.AudioSource or ParticleSystem)
                _scene.DestroyComponent(c);
        truck.Name = name;
        truck.SetParent(mount, keepWorld: false);
        truck.Transform.LocalPosition = new Vector3(0, TruckFactory.RideHeight(index), 0);
        truck.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        // A solid shape so the player can bump into it; the rig's ray does not count its own shapes.
        truck.AddComponent<BoxCollider>(b => b.Size = new Vector3(2.7f, 2.4f, 6f));

        var info = TruckCatalog.Get(index);
        var nozzle = new MeshBuilder { Color = new Color(50, 50, 54) };
        nozzle.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
        nozzle.AddCylinder(0.16f, 1.6f, 10);
        nozzle.Transform = Matrix4x4.Identity;
        nozzle.Color = new Color(200, 60, 20);
        nozzle.AddBox(new Vector3(0, -0.25f, 0.5f), new Vector3(0.5f, 0.3f, 0.6f));
        var gun = _kit.Mesh(name + "Nozzle", nozzle.Build(name + "Nozzle"), Steel, new Vector3(0, 1.9f, -info.Length * 0.5f + 1.2f), 0, truck);
        var jet = _scene.CreateObject(name + "Jet", new Vector3(0, 0, -0.9f), gun);
        // The cone opens along the emitter's up axis: turn it to blow forward.
        jet.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        jet.AddComponent<ParticleSystem>(p =>
        {
            ParticlePresets.Apply(p, ParticlePreset.Fire);
            p.EmissionRate = 45; p.StartSpeedMin = 6; p.StartSpeedMax = 10; p.ConeAngle = 8; p.ShapeRadius = 0.1f;
            p.StartSizeMin = 0.35f; p.StartSizeMax = 0.7f; p.StartLifetimeMin = 0.3f; p.StartLifetimeMax = 0.5f; p.Gravity = new Vector3(0, 1, 0);
            p.Seed = 551;
        });
        return (mount, truck);
    }

    /// <summary>A row of steel bollards sunk below the lane that rise (the tween forward) to close it behind the player.</summary>
    public SceneObject Bollards(string name, float z, float fromX, float toX)
    {
        var row = _scene.CreateObject(name, new Vector3(0, -1.35f, z));
        var m = new MeshBuilder { Color = new Color(60, 62, 66) };
        int n = 0;
        for (float x = fromX; x <= toX + 0.01f; x += 1.6f, n++)
        {
            m.Color = new Color(70, 72, 76);
            m.Transform = Matrix4x4.CreateTranslation(x, 0.7f, 0);
            m.AddCylinder(0.28f, 1.4f, 12);
            m.Color = n % 2 == 0 ? EventProps.HazardYellow : new Color(220, 40, 30);
            m.Transform = Matrix4x4.CreateTranslation(x, 1.15f, 0);
            m.AddCylinder(0.29f, 0.22f, 12, false);
        }
        m.Transform = Matrix4x4.Identity;
        row.AddComponent<MeshRenderer>(r => { r.Mesh = m.Build(name); r.Material = Steel; r.CastShadow = true; });
        // Kinematic, so rising bollards lift whatever is over them instead of jumping through it.
        row.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.Mass = 2000; });
        row.AddComponent<BoxCollider>(b => { b.Size = new Vector3(toX - fromX + 0.6f, 1.4f, 0.6f); b.Center = new Vector3((fromX + toX) / 2, 0.7f, 0); });
        row.AddComponent<PositionTween>(t =>
        {
            t.From = new Vector3(0, -1.35f, z);
            t.To = new Vector3(0, 0, z);
            t.Duration = 1.2f;
            t.Ease = Ease.OutCubic;
            t.PlayOnEnable = false;
        });
        // Slots in the lane the bollards rise from.
        var slotMesh = new MeshBuilder();
        for (float x = fromX; x <= toX + 0.01f; x += 1.6f)
        {
            slotMesh.Color = new Color(30, 30, 32);
            slotMesh.Transform = Matrix4x4.CreateTranslation(x, 0, 0);
            slotMesh.AddCylinder(0.34f, 0.02f, 12);
        }
        _kit.Mesh(name + "Slots", slotMesh.Build(name + "Slots"), Paint, new Vector3(0, 0.04f, z));
        return row;
    }

    /// <summary>A loose wooden crate that falls and gets shoved about; it is cleared away after <paramref name="life"/> s.</summary>
    public ObjectTemplate Crate(float life)
    {
        var m = new MeshBuilder { Color = new Color(180, 130, 76) };
        m.AddBox(Vector3.Zero, new Vector3(1.4f, 1.4f, 1.4f), 1f);
        m.Color = new Color(120, 84, 46);
        foreach (var (axis, offset) in new[] { (0, 0.71f), (0, -0.71f), (2, 0.71f), (2, -0.71f) })
        {
            var c = axis == 0 ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset);
            var s = axis == 0 ? new Vector3(0.04f, 1.42f, 0.22f) : new Vector3(0.22f, 1.42f, 0.04f);
            m.AddBox(c, s);
            m.AddBox(c, axis == 0 ? new Vector3(0.04f, 0.22f, 1.42f) : new Vector3(1.42f, 0.22f, 0.04f));
        }
        var mesh = m.Build("Crate");
        int count = 0;
        var wood = Wood;
        return new ObjectTemplate("Crate", (s, parent) =>
        {
            var o = s.CreateObject("Crate" + ++count, parent);
            o.Tag = "Crate";
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = wood; r.CastShadow = true; });
            o.AddComponent<Rigidbody>(r => { r.Mass = 60; r.Drag = 0.05f; r.AngularDrag = 0.3f; });
            o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.4f, 1.4f, 1.4f); b.Friction = 0.5f; });
            o.AddComponent<DisableMe>(d => { d.destroy = true; d.time = life; });
            return o;
        });
    }

    /// <summary>An old tyre lying on the ground, for scattering about the yard.</summary>
    public ObjectTemplate LooseTyre()
    {
        var mesh = MeshBuilder.Wheel(0.6f, 0.4f, new Color(30, 30, 32), new Color(60, 60, 62), 0);
        var rubber = new Material("M5Rubber", Color.White, _kit.Tread);
        return new ObjectTemplate("Tyre", (s, parent) =>
        {
            var o = s.CreateObject("LooseTyre", parent);
            var visual = s.CreateObject("TyreMesh", new Vector3(0, 0.2f, 0), o);
            visual.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            visual.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = rubber; r.CastShadow = true; });
            return o;
        });
    }

    /// <summary>A barricade of crates and sandbags across the lane, as one group (hide the group to clear the way).</summary>
    public void Barricade(SceneObject group, float width)
    {
        var m = new MeshBuilder();
        var rng = new Random(5);
        for (float x = -width / 2 + 0.8f; x < width / 2; x += 1.5f)
        {
            m.Color = new Color(176, 126, 72).Scale(0.85f + (float)rng.NextDouble() * 0.3f);
            m.AddBox(new Vector3(x, 0.7f, 0.6f), new Vector3(1.4f, 1.4f, 1.4f), 1f);
            if (rng.NextDouble() < 0.6) m.AddBox(new Vector3(x + 0.2f, 2.1f, 0.6f), new Vector3(1.3f, 1.4f, 1.3f), 1f);
            m.Color = new Color(150, 136, 100);
            m.AddBox(new Vector3(x, 0.3f, -0.7f), new Vector3(1.3f, 0.6f, 0.8f));
        }
        m.Color = EventProps.HazardYellow;
        m.AddBox(new Vector3(0, 3.2f, 0.6f), new Vector3(width, 0.2f, 0.2f));
        _kit.Mesh("BarricadeStack", m.Build("Barricade"), Wood, Vector3.Zero, 0, group, shadow: true)
            .AddComponent<BoxCollider>(b => { b.Size = new Vector3(width, 3.2f, 2.6f); b.Center = new Vector3(0, 1.6f, 0); });
    }

    /// <summary>The finish bay: green paint with a white frame and a big P, lamps on posts, and the "CompleteTag" zone.</summary>
    public SceneObject ParkingBay(string name, Vector3 center, Vector2 size)
    {
        var m = new MeshBuilder { Color = new Color(40, 150, 70) };
        m.AddBox(Vector3.Zero, new Vector3(size.X, 0.02f, size.Y));
        m.Color = Color.White;
        m.AddBox(new Vector3(-size.X / 2, 0.01f, 0), new Vector3(0.3f, 0.03f, size.Y));
        m.AddBox(new Vector3(size.X / 2, 0.01f, 0), new Vector3(0.3f, 0.03f, size.Y));
        m.AddBox(new Vector3(0, 0.01f, -size.Y / 2), new Vector3(size.X, 0.03f, 0.3f));
        m.AddBox(new Vector3(0, 0.01f, size.Y / 2), new Vector3(size.X, 0.03f, 0.3f));
        // A "P" painted in the bay.
        m.AddBox(new Vector3(-0.6f, 0.012f, 0), new Vector3(0.5f, 0.03f, 3.4f));
        m.AddBox(new Vector3(0.1f, 0.012f, -1.45f), new Vector3(1.4f, 0.03f, 0.5f));
        m.AddBox(new Vector3(0.1f, 0.012f, -0.05f), new Vector3(1.4f, 0.03f, 0.5f));
        m.AddBox(new Vector3(0.75f, 0.012f, -0.75f), new Vector3(0.5f, 0.03f, 1.9f));
        var bay = _kit.Mesh(name, m.Build(name), new Material(name, Color.White) { EmissionColor = new Color(10, 40, 16) }, center + new Vector3(0, 0.05f, 0));
        var lamps = new MeshBuilder { Color = new Color(90, 92, 96) };
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            lamps.Color = new Color(90, 92, 96);
            lamps.AddBox(new Vector3(x * (size.X / 2 + 0.6f), 1.4f, z * size.Y / 2), new Vector3(0.18f, 2.8f, 0.18f));
            lamps.Color = new Color(120, 255, 140);
            lamps.AddBox(new Vector3(x * (size.X / 2 + 0.6f), 2.95f, z * size.Y / 2), new Vector3(0.4f, 0.3f, 0.4f));
        }
        _kit.Mesh(name + "Lamps", lamps.Build(name + "Lamps"), new Material(name + "Lamps", Color.White) { EmissionColor = new Color(30, 120, 40) }, center);
        var zone = _scene.CreateObject(name + "Zone", center + new Vector3(0, 1.5f, 0));
        zone.Tag = "CompleteTag";
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(size.X, 3, size.Y); b.IsTrigger = true; });
        return zone;
    }

    /// <summary>A start boom: a striped arm on a post across the lane.</summary>
    public SceneObject Boom(string name, Vector3 position, float width)
    {
        var o = _scene.CreateObject(name, position);
        var m = new MeshBuilder { Color = new Color(70, 72, 76) };
        m.AddBox(new Vector3(-width / 2 - 0.4f, 0.6f, 0), new Vector3(0.6f, 1.2f, 0.6f));
        int stripes = (int)(width / 0.8f);
        for (int i = 0; i < stripes; i++)
        {
            m.Color = i % 2 == 0 ? new Color(220, 36, 30) : Color.White;
            m.AddBox(new Vector3(-width / 2 + (i + 0.5f) * width / stripes, 1.05f, 0), new Vector3(width / stripes, 0.25f, 0.2f));
        }
        m.Color = new Color(255, 60, 40);
        m.AddBox(new Vector3(-width / 2 - 0.4f, 1.35f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        o.AddComponent<MeshRenderer>(r => { r.Mesh = m.Build(name); r.Material = new Material(name, Color.White) { EmissionColor = new Color(40, 8, 4) }; r.CastShadow = true; });
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(width, 1.4f, 0.4f); b.Center = new Vector3(0, 0.7f, 0); });
        return o;
    }
}
