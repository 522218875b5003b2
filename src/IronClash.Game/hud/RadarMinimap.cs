using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Game.Cosmetic;

namespace IronClash.Game.Hud;

/// <summary>
/// Builds a camera-drawn minimap for a scene: an <see cref="EnemyRadar"/> on the centre object with its
/// aiming aid and marker template, a top-down orthographic camera that draws only the "Radar" layer into a
/// render target, and a round picture of that target on the HUD with range rings, a rim and a centre arrow. Every other
/// camera of the scene stops drawing the "Radar" and "Invisible" layers. The camera hovers over the centre
/// object with <see cref="followplane"/> (hand it to <c>GameManagerScript.radarCam</c> so a vehicle hand-over moves it).
/// </summary>
public static class RadarMinimap
{
    public sealed record Parts(EnemyRadar Radar, SceneObject Camera, RenderTarget Target, SceneObject Picture);

    public const float Height = followplane.Height;

    public static Parts Build(Scene scene, SceneObject centre, SceneObject?[] tracked, SceneObject hud, Vector2 anchor, Vector2 position,
        float size = 150, float switchDistance = 60, Color? markerColour = null, int pixels = 192)
    {
        int radarLayer = scene.Engine.Layers.NameToLayer(TrackedRadar.RadarLayerName);
        var radar = Mark<EnemyRadar>(scene, centre, tracked, switchDistance, markerColour ?? new Color(240, 60, 50));

        var target = new RenderTarget(pixels, pixels, "Radar");
        var camObj = scene.CreateObject("RadarCamera", centre.Transform.Position + new Vector3(0, Height, 0));
        // Looking straight down; with its heading turned to the vehicle's, the picture's top is straight ahead.
        camObj.Transform.EulerAngles = new Vector3(-90, centre.Transform.EulerAngles.Y, 0);
        camObj.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = switchDistance * 1.12f;
            c.NearClip = 1;
            c.FarClip = Height * 2;
            c.Sky = false;
            c.FogEnabled = false;
            c.ClearColor = new Color(16, 44, 30);
            c.CullingMask = radarLayer >= 0 ? 1 << radarLayer : 0;
            c.TargetTexture = target;
            c.Depth = -2;
        });
        camObj.AddComponent<followplane>(f => f.planeTarget = centre);

        var frame = scene.CreateObject("RadarFrame", hud);
        frame.AddComponent<UIRect>(r => r.Set(anchor, anchor, new Vector2(size + 8, size + 8), position));
        frame.AddComponent<Image>(i => { i.Texture = Ring(); i.Color = new Color(150, 220, 170); i.RaycastTarget = false; });
        var picture = scene.CreateObject("RadarPicture", frame);
        picture.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero));
        picture.AddComponent<Image>(i => { i.Texture = target.Texture; i.FillMethod = FillMethod.Radial360; i.FillAmount = 1; i.RaycastTarget = false; });
        var grid = scene.CreateObject("RadarGrid", frame);
        grid.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero));
        grid.AddComponent<Image>(i => { i.Texture = RadarTextures.Grid(); i.RaycastTarget = false; });
        var arrow = scene.CreateObject("RadarCentre", frame);
        arrow.AddComponent<UIRect>(r => r.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(16, 16), Vector2.Zero));
        arrow.AddComponent<Image>(i => { i.Texture = RadarTextures.Arrow(); i.RaycastTarget = false; });
        return new Parts(radar, camObj, target, frame);
    }

    /// <summary>
    /// Marks <paramref name="tracked"/> on an overhead map camera that draws the whole scene: a <see cref="Radar"/>
    /// on the centre object whose markers only <paramref name="map"/> draws (the "Radar" layer; the "Invisible"
    /// one it leaves out), every other camera drawing neither layer.
    /// </summary>
    public static Radar MarkOnMap(Scene scene, SceneObject centre, SceneObject?[] tracked, Camera map, float switchDistance, Color markerColour)
    {
        var radar = Mark<Radar>(scene, centre, tracked, switchDistance, markerColour);
        var layers = scene.Engine.Layers;
        int radarLayer = layers.NameToLayer(TrackedRadar.RadarLayerName);
        if (radarLayer >= 0) map.CullingMask |= 1 << radarLayer;
        return radar;
    }

    /// <summary>The radar component with its aiming aid and marker template; no camera but a radar's draws the two layers.</summary>
    private static T Mark<T>(Scene scene, SceneObject centre, SceneObject?[] tracked, float switchDistance, Color colour) where T : TrackedRadar, new()
    {
        int hidden = scene.Engine.Layers.Mask(TrackedRadar.RadarLayerName, TrackedRadar.InvisibleLayerName);
        foreach (var c in scene.FindComponents<Camera>(includeInactive: true)) c.CullingMask &= ~hidden;
        var help = scene.CreateObject("RadarAim", centre);
        var template = MarkerTemplate(colour, MathF.Max(1.5f, switchDistance / 9f));
        return centre.AddComponent<T>(r =>
        {
            r.trackedObjects = tracked;
            r.radarPrefab = template;
            r.switchDistance = switchDistance;
            r.helpTransform = help.Transform;
        });
    }

    /// <summary>A flat disc with a dark rim, in its XY plane facing +Z, unlit and unfogged.</summary>
    public static ObjectTemplate MarkerTemplate(Color colour, float radius)
    {
        var b = new MeshBuilder { Color = new Color(20, 20, 20) };
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.AddCylinder(radius, 0.1f, 16);
        b.Color = colour;
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.1f);
        b.AddCylinder(radius * 0.75f, 0.1f, 16);
        var mesh = b.Build("RadarMarker");
        var material = new Material("RadarMarker", Color.White) { Unlit = true, Fog = false };
        return new ObjectTemplate("RadarMarker", (scene, parent) =>
        {
            var o = scene.CreateObject("RadarMarker", parent);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
            return o;
        });
    }

    private static Texture? _ring;

    /// <summary>A bright ring on a transparent square, the minimap's rim.</summary>
    private static Texture Ring(int size = 128)
    {
        if (_ring != null) return _ring;
        var px = new Color[size * size];
        float c = (size - 1) / 2f, r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = Math.Clamp(1 - MathF.Abs(d - (r - 3)) / 3f, 0, 1);
                px[y * size + x] = new Color(255, 255, 255, (byte)(a * 255));
            }
        return _ring = new Texture("RadarRing", size, size, px);
    }
}
