using System.Numerics;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;

namespace IronClash.Game.Cosmetic;

/// <summary>
/// A text that floats over an object. Its own position holds viewport coordinates (x and y from 0 to 1,
/// x from the left, y from the bottom of the camera's picture; z the depth in front of the camera), worked
/// out after each frame's updates; the text comes from a <see cref="Label"/> on the same object and is drawn
/// there in the immediate-mode pass while it is in front of the camera.
/// </summary>
public sealed class ObjectLabel : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 1, 0);
    public bool clampToScreen;
    public float clampBorderSize = 0.05f;
    public bool useMainCamera = true;
    public Camera? cameraToUse;

    public Camera? cam;
    public Transform? thisTransform;
    public Transform? camTransform;

    private Label? _text;
    private bool _warnedTarget, _warnedCamera;

    protected override void Start()
    {
        target = Object.Parent?.Transform;
        thisTransform = Transform;
        _text = GetComponent<Label>();
        PickCamera();
    }

    private void PickCamera()
    {
        cam = useMainCamera ? RenderWorld.Of(Engine).MainCamera : cameraToUse;
        camTransform = cam?.Transform;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.Object.IsDestroyed)
        {
            if (!_warnedTarget) { _warnedTarget = true; Log.Warning($"{Name}: ObjectLabel has no object to follow"); }
            return;
        }
        if (cam == null || !cam.IsActiveAndEnabled) PickCamera();
        if (cam == null || camTransform == null)
        {
            if (!_warnedCamera) { _warnedCamera = true; Log.Warning($"{Name}: ObjectLabel has no camera"); }
            return;
        }
        var world = target.Position + offset;
        if (!clampToScreen)
        {
            thisTransform!.Position = ViewportPoint(world);
            return;
        }
        // Brought in front of the camera first (forward is -Z), so a point behind it lands on the edge on
        // its own side instead of mirrored through the centre.
        var local = camTransform.InverseTransformPoint(world);
        if (local.Z > -1f) local.Z = -1f;
        var p = ViewportPoint(camTransform.TransformPoint(local));
        p.X = Math.Clamp(p.X, clampBorderSize, 1 - clampBorderSize);
        p.Y = Math.Clamp(p.Y, clampBorderSize, 1 - clampBorderSize);
        thisTransform!.Position = p;
    }

    private Vector3 ViewportPoint(Vector3 world)
    {
        var surface = Surface;
        var r = cam!.PixelRect(surface);
        var s = cam.WorldToScreenPoint(world, surface);
        return new Vector3((s.X - r.X) / MathF.Max(r.Width, 1), 1 - (s.Y - r.Y) / MathF.Max(r.Height, 1), s.Z);
    }

    private Vector2 Surface
    {
        get
        {
            var s = Engine.Input.ScreenSize;
            return s.X > 0 && s.Y > 0 ? s : new Vector2(960, 640);
        }
    }

    protected override void OnGui(GuiPass gui)
    {
        if (_text == null || cam == null || string.IsNullOrEmpty(_text.Text)) return;
        var p = Transform.Position;
        if (p.Z <= 0) return;
        var surface = Surface;
        var r = cam.PixelRect(surface);
        float k = surface.Y / 640f;
        float w = 240 * k, h = _text.FontSize * 1.4f * k;
        float x = r.X + p.X * r.Width, y = r.Y + (1 - p.Y) * r.Height;
        gui.Label(new Rect(x - w / 2, y - h / 2, w, h), _text.Text, _text.FontSize * k, _text.Color, TextAlign.Center);
    }
}
