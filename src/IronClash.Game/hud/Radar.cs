using System.Numerics;
using IronClash.Platform.Core;

namespace IronClash.Game.Hud;

/// <summary>
/// The camera-drawn radar's markers. Sits on the object at the radar's centre; gives every tracked object a
/// flat marker and a border marker, both its children, and each frame puts exactly one of them on the
/// "Radar" layer (which the radar camera draws) and the other on "Invisible": the marker itself within
/// <see cref="switchDistance"/>, else the border marker, moved to that distance in the object's direction so
/// it stays on the rim.
/// </summary>
public abstract class TrackedRadar : Component
{
    public SceneObject?[] trackedObjects = Array.Empty<SceneObject?>();
    public List<SceneObject?> radarObjects = new();
    public ObjectTemplate? radarPrefab;
    public List<SceneObject?> borderObjects = new();
    public float switchDistance;
    /// <summary>Aiming aid at the radar's centre, turned toward a far marker.</summary>
    public Transform? helpTransform;

    public const string RadarLayerName = "Radar";
    public const string InvisibleLayerName = "Invisible";

    /// <summary>Lying flat, facing up: a marker is drawn in its XY plane facing +Z.</summary>
    private static readonly Quaternion Flat = EulerMath.FromEuler(-90, 0, 0);

    private int _radarLayer = -1, _invisibleLayer = -1;
    private readonly List<SceneObject> _made = new();
    private bool _warnedHelp;

    protected override void Start() => BuildMarkers();

    /// <summary>Makes the markers afresh (those of an earlier call are removed).</summary>
    protected void BuildMarkers()
    {
        foreach (var m in _made) Destroy(m);
        _made.Clear();
        radarObjects = new List<SceneObject?>(trackedObjects.Length);
        borderObjects = new List<SceneObject?>(trackedObjects.Length);
        _radarLayer = Engine.Layers.NameToLayer(RadarLayerName);
        _invisibleLayer = Engine.Layers.NameToLayer(InvisibleLayerName);
        if (_radarLayer < 0 || _invisibleLayer < 0)
            Log.Warning($"{Name}: {GetType().Name} needs the layers \"{RadarLayerName}\" and \"{InvisibleLayerName}\"; markers keep their layers");
        if (radarPrefab == null)
        {
            Log.Warning($"{Name}: {GetType().Name} has no marker template; nothing is marked");
            return;
        }
        foreach (var tracked in trackedObjects)
        {
            // A missing entry keeps its place, so markers stay at the index of their object.
            if (tracked == null || tracked.IsDestroyed)
            {
                radarObjects.Add(null);
                borderObjects.Add(null);
                continue;
            }
            radarObjects.Add(Spawn(tracked));
            borderObjects.Add(Spawn(tracked));
        }
    }

    private SceneObject Spawn(SceneObject tracked)
    {
        var marker = Instantiate(radarPrefab!, tracked.Transform.Position, Flat, tracked);
        _made.Add(marker);
        return marker;
    }

    protected override void Update()
    {
        var own = Transform.Position;
        int n = Math.Min(radarObjects.Count, borderObjects.Count);
        for (int i = 0; i < n; i++)
        {
            var marker = radarObjects[i];
            var border = borderObjects[i];
            // Gone with its tracked object: nothing left to show.
            if (marker == null || marker.IsDestroyed || border == null || border.IsDestroyed) continue;
            var at = marker.Transform.Position;
            float d = Vector3.Distance(at, own);
            if (d > switchDistance)
            {
                border.Transform.Position = own + switchDistance * Toward(own, at);
                SetLayer(border, _radarLayer);
                SetLayer(marker, _invisibleLayer);
            }
            else
            {
                SetLayer(border, _invisibleLayer);
                SetLayer(marker, _radarLayer);
            }
        }
    }

    private Vector3 Toward(Vector3 own, Vector3 at)
    {
        if (helpTransform != null)
        {
            helpTransform.LookAt(at);
            return helpTransform.Forward;
        }
        if (!_warnedHelp) { _warnedHelp = true; Log.Warning($"{Name}: {GetType().Name} has no aiming aid; aiming directly"); }
        var dir = at - own;
        return dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        if (layer >= 0) o.Layer = layer;
    }
}

/// <summary>The tracked-object radar; it sets itself up before the first frame.</summary>
public sealed class Radar : TrackedRadar
{
    private void createRadarObjects() => BuildMarkers();

    protected override void Start() => createRadarObjects();
}

/// <summary>The tracked-object radar whose set-up others can run again (after changing <see cref="TrackedRadar.trackedObjects"/>).</summary>
public sealed class EnemyRadar : TrackedRadar
{
    public void createRadarObjects() => BuildMarkers();

    protected override void Start() => createRadarObjects();
}
