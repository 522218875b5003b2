/*
 * Reworks the existing in-game UI into a flight display by hiding truck widgets, adding instrument
 * and warning objects, and rewriting tutorial and failure labels in place. Mission4Scene creates
 * one instance, calls Build, then Buttons, and afterwards reads the public fields to wire them
 * into PlaneCollisions and FlightHud. Nothing here updates during play; the values on screen
 * change through the components that receive those references. Existing widgets are looked up by
 * object name and skipped when absent, while new ones go through Element, which gives them a name,
 * a parent and a rectangle.
 */
using System.Numerics;
using IronClash.Game.Aircraft;
using IronClash.Game.Content.Arenas;
using IronClash.Platform.Core;
using IronClash.Platform.Rendering;
using IronClash.Platform.UI;
using IronClash.Platform.Vehicles;

namespace IronClash.Game.Missions;

/// <summary>
/// Turns the level HUD into a cockpit's: the truck's armour, wreck counter, reset and rear-view buttons give
/// way to airspeed, height, climb rate and the throttle lever; a runway gauge, a stall warning, the
/// wrong-runway warning and the on-screen flight buttons are added; the tutorial and failure texts speak
/// of flying.
/// </summary>
internal sealed class Mission4Hud
{
    private readonly ArenaKit _kit;
    private readonly Scene _scene;

    /// <summary>
    /// These fields hold null until Build fills them, despite their non-nullable types, so Build
    /// has to run before the scene copies them into other components.
    /// </summary>
    public Image Gauge = null!;
    public SceneObject GaugePlate = null!, WrongRunway = null!, Stall = null!;
    public Label Speed = null!, Altitude = null!, Climb = null!, Throttle = null!;
    public Image ThrottleBar = null!;

    private static readonly Color Plate = Hud.HudPalette.HudPlate, Orange = Hud.HudPalette.ClockStripe, Soft = new(210, 230, 240);

    public Mission4Hud(ArenaKit kit) { _kit = kit; _scene = kit.Scene; }

    /// <summary>
    /// Meant to run once per level: a further call would create a second set of widgets and point
    /// the fields at those, leaving the first set on screen.
    /// </summary>
    public void Build()
    {
        // The names must match the HUD's object names exactly. A missing one is passed over, and
        // the objects are deactivated rather than destroyed, so references to them elsewhere still
        // point at something.
        foreach (var name in new[] { "HealthPlate", "KillPlate", "ResetBHolder", "RearBHolder", "DriftText", "CoinPlate", "CoinsTitle", "Coins" })
        {
            var o = Find(_kit.InGameUI, name);
            if (o != null) o.SetActive(false);
        }
        var keys = Find(_kit.InGameUI, "Keys")?.GetComponent<Label>();
        if (keys != null) keys.Text = "W/S throttle   ARROWS pitch and roll   Q/E rudder   SPACE brakes";

        // Instruments, top left.
        var panel = Element("FlightPanel", _kit.InGameUI, new Vector2(0f, 1f), new Vector2(230, 118), new Vector2(130, -66));
        // Decorative images switch RaycastTarget off so they don't catch pointer input; HoldButton
        // leaves that setting alone because its image has to be pressed.
        panel.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = false; });
        Text("SpeedTitle", panel, new Vector2(0f, 1f), new Vector2(100, 18), new Vector2(62, -14), "AIRSPEED", 14, Orange, TextAlign.Left);
        // The number and its unit are separate labels, so an update writes digits alone. Climb and
        // Throttle differ: their "m/s" and "%" are part of the text and must be written along with
        // the value.
        Speed = Text("SpeedText", panel, new Vector2(0f, 1f), new Vector2(90, 40), new Vector2(58, -44), "0", 36, Color.White, TextAlign.Left);
        Text("SpeedUnit", panel, new Vector2(0f, 1f), new Vector2(50, 18), new Vector2(112, -52), "km/h", 14, Soft, TextAlign.Left);
        Text("AltTitle", panel, new Vector2(1f, 1f), new Vector2(100, 18), new Vector2(-62, -14), "HEIGHT", 14, Orange, TextAlign.Right);
        Altitude = Text("AltitudeText", panel, new Vector2(1f, 1f), new Vector2(90, 40), new Vector2(-72, -44), "0", 36, Color.White, TextAlign.Right);
        Text("AltUnit", panel, new Vector2(1f, 1f), new Vector2(20, 18), new Vector2(-16, -52), "m", 14, Soft, TextAlign.Right);
        Climb = Text("ClimbText", panel, new Vector2(1f, 1f), new Vector2(120, 18), new Vector2(-72, -78), "+0.0 m/s", 14, Soft, TextAlign.Right);
        Text("ThrottleTitle", panel, new Vector2(0f, 0f), new Vector2(90, 18), new Vector2(55, 20), "THROTTLE", 14, Orange, TextAlign.Left);
        var back = Element("ThrottleBack", panel, new Vector2(0.5f, 0f), new Vector2(90, 12), new Vector2(12, 20));
        back.AddComponent<Image>(i => { i.Color = new Color(40, 44, 52); i.RaycastTarget = false; });
        // The bar has the same 90 by 12 size as its dark backing and sits centred on it, so the
        // unfilled share shows as an empty trough. At a fill of 0.4 the coloured part is 36 units
        // wide.
        var bar = Element("ThrottleBar", back, new Vector2(0.5f, 0.5f), new Vector2(90, 12), Vector2.Zero);
        ThrottleBar = bar.AddComponent<Image>(i => { i.Color = new Color(90, 200, 250); i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        Throttle = Text("ThrottleText", panel, new Vector2(1f, 0f), new Vector2(50, 18), new Vector2(-28, 20), "0%", 14, Color.White, TextAlign.Right);

        // The runway gauge, under the objective line.
        GaugePlate = Element("RunwayGaugePlate", _kit.InGameUI, new Vector2(0.5f, 1f), new Vector2(340, 54), new Vector2(0, -122));
        GaugePlate.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = false; });
        Text("GaugeTitle", GaugePlate, new Vector2(0.5f, 1f), new Vector2(330, 18), new Vector2(0, -13), "COME TO A FULL STOP ON THE RUNWAY", 14, Orange);
        var gaugeBack = Element("GaugeBack", GaugePlate, new Vector2(0.5f, 0f), new Vector2(310, 16), new Vector2(0, 14));
        gaugeBack.AddComponent<Image>(i => { i.Color = new Color(40, 44, 52); i.RaycastTarget = false; });
        var gauge = Element("parkingSplash", gaugeBack, new Vector2(0.5f, 0.5f), new Vector2(310, 16), Vector2.Zero);
        // Starts empty, and PlaneCollisions receives this image as its parkingSplash. Half filled,
        // it covers 155 of the 310 units.
        Gauge = gauge.AddComponent<Image>(i => { i.Color = new Color(70, 220, 110); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.RaycastTarget = false; });
        // Hiding the plate hides the title and bar beneath it, so showing the gauge later takes
        // one SetActive call on GaugePlate; the children stay active themselves.
        GaugePlate.SetActive(false);

        Stall = Element("StallWarning", _kit.InGameUI, new Vector2(0.5f, 0.5f), new Vector2(200, 46), new Vector2(0, 90));
        Stall.AddComponent<Image>(i => { i.Color = new Color(190, 30, 24, 220); i.RaycastTarget = false; });
        Text("StallText", Stall, new Vector2(0.5f, 0.5f), new Vector2(200, 46), Vector2.Zero, "STALL", 32, Color.White);
        Stall.SetActive(false);

        WrongRunway = Element("LFailWrong", _kit.InGameUI, new Vector2(0.5f, 0.5f), new Vector2(520, 90), new Vector2(0, 40));
        WrongRunway.AddComponent<Image>(i => { i.Color = new Color(170, 24, 20, 235); i.RaycastTarget = false; });
        Text("WrongTitle", WrongRunway, new Vector2(0.5f, 1f), new Vector2(500, 44), new Vector2(0, -28), "WRONG RUNWAY!", 38, Color.White);
        Text("WrongText", WrongRunway, new Vector2(0.5f, 0f), new Vector2(500, 24), new Vector2(0, 20), "36 LEFT is closed for works", 18, new Color(255, 220, 120));
        // Built hidden, and handed to PlaneCollisions as LFailWrong.
        WrongRunway.SetActive(false);

        FlightTexts();
    }

    /// <summary>Hold-to-fly buttons: the stick on the left, throttle and brakes on the right.</summary>
    public FlightButtons Buttons(VehicleInputReader reader)
    {
        // Uses nothing that Build creates. The buttons hang from InGameUI, so they disappear
        // whenever it is hidden.
        var ui = _kit.InGameUI;
        Color stick = new(60, 80, 110, 220), power = new(40, 120, 70, 220), stop = new(170, 60, 40, 220);
        // The stick buttons are anchored to the bottom-left corner. NOSE UP and NOSE DN are 56
        // units apart and 46 high, which leaves a gap of 10 between them.
        var up = HoldButton("PitchUpB", ui, new Vector2(0f, 0f), new Vector2(130, 120), "NOSE UP", stick);
        var down = HoldButton("PitchDownB", ui, new Vector2(0f, 0f), new Vector2(130, 64), "NOSE DN", stick);
        var left = HoldButton("RollLeftB", ui, new Vector2(0f, 0f), new Vector2(50, 92), "ROLL L", stick);
        var right = HoldButton("RollRightB", ui, new Vector2(0f, 0f), new Vector2(210, 92), "ROLL R", stick);
        // Anchored bottom right, so negative x values count inwards from the right edge.
        var more = HoldButton("ThrottleUpB", ui, new Vector2(1f, 0f), new Vector2(-60, 150), "THR +", power);
        var less = HoldButton("ThrottleDownB", ui, new Vector2(1f, 0f), new Vector2(-60, 96), "THR -", power);
        var brake = HoldButton("BrakeB", ui, new Vector2(1f, 0f), new Vector2(-150, 70), "BRAKE", stop);
        // The component sits on InGameUI itself and takes the buttons together with the same
        // reader that the scene seeds with the starting throttle.
        return ui.AddComponent<FlightButtons>(f =>
        {
            f.Reader = reader; f.PitchUp = up; f.PitchDown = down; f.RollLeft = left; f.RollRight = right;
            f.ThrottleUp = more; f.ThrottleDown = less; f.Brake = brake;
        });
    }

    /// <summary>The tutorial hints and the failure panel's lines, for flying.</summary>
    private void FlightTexts()
    {
        void Hint(string hint, string key, string text)
        {
            // The hint is found from the canvas, but its labels are searched for inside it.
            // KeyText and HintText occur under more than one hint, and a canvas-wide search would
            // return the first one every time.
            var h = Find(_kit.Canvas, hint);
            if (h == null) return;
            var k = Find(h, "KeyText")?.GetComponent<Label>();
            // The key plate holds five capitals at the arenas' size; a longer name gets a smaller one.
            if (k != null) { k.Text = key; if (key.Length > 5) k.FontSize = MathF.Min(k.FontSize, 130f / key.Length); }
            var t = Find(h, "HintText")?.GetComponent<Label>();
            if (t != null) t.Text = text;
        }
        Hint("throttle", "W / S", "THROTTLE\nW opens the lever, S closes it");
        Hint("airbrakes", "SPACE", "WHEEL BRAKES\nhold them once on the runway");
        // ARROWS has six characters, so its font size is capped at 130 / 6, about 21.7; W / S and
        // SPACE have five and keep their size.
        Hint("tilt", "ARROWS", "FLY\nup/down pitch, left/right roll");
        var title = Find(_kit.Canvas, "TutorialTitle")?.GetComponent<Label>();
        if (title != null) title.Text = "HOW TO FLY";
        var failed = Find(_kit.Canvas, "LevelFailedP");
        // Returns from the whole method, so texts unrelated to the failure panel belong above this
        // point.
        if (failed == null) return;
        var sub = Find(failed, "Subtitle")?.GetComponent<Label>();
        if (sub != null) sub.Text = "THE TOWER WANTS YOU BACK";
        var hintLine = Find(failed, "Hint")?.GetComponent<Label>();
        if (hintLine != null) hintLine.Text = "Touch down gently on the open runway and roll to a stop";
    }

    /// <summary>
    /// Depth-first search that tests the root before its children and returns the first exact,
    /// case-sensitive match, or null. With duplicate names, the one earliest in child order wins.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var c in root.Children)
        {
            var f = Find(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Passes the single anchor for both anchor arguments, so size is a fixed extent and position
    /// an offset from that point. Anchor (0, 1) with position (130, -66) means 130 right of and 66
    /// below the parent's top-left corner.
    /// </summary>
    private SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = _scene.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => r.Set(anchor, anchor, size, position));
        return o;
    }

    private Label Text(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = Element(name, parent, anchor, size, position);
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = color; l.Align = align; });
    }

    /// <summary>
    /// Attaches no click handler; the returned Button goes to FlightButtons. The caption is a child
    /// object of the same 84 by 46 size, named after the button, as in BrakeBText.
    /// </summary>
    private Button HoldButton(string name, SceneObject parent, Vector2 anchor, Vector2 position, string text, Color colour)
    {
        var o = Element(name, parent, anchor, new Vector2(84, 46), position);
        o.AddComponent<Image>(i => i.Color = colour);
        var b = o.AddComponent<Button>(x => { x.HighlightedColor = new Color(255, 240, 220); x.PressedColor = new Color(170, 170, 170); });
        Text(name + "Text", o, new Vector2(0.5f, 0.5f), new Vector2(84, 46), Vector2.Zero, text, 16, Color.White);
        return b;
    }
}
