using IronClash.Platform.Core;
using IronClash.Platform.Input;

namespace IronClash.Game.Profiles;

/// <summary>
/// Keeps the player's driving bindings in the profile, under keys of their own ("ControlKey0_Throttle",
/// "ControlKey1_Throttle", "ControlPad_Throttle", ...: the key or pad-button code, -1 for none). A missing
/// key is the default binding; an unknown code falls back to it too.
/// </summary>
public static class ControlBindings
{
    public static string KeyName(DriveAction a, int slot) => $"ControlKey{slot}_{a}";
    public static string PadName(DriveAction a) => $"ControlPad_{a}";

    private const int Unset = int.MinValue;

    /// <summary>Loads the bindings from <paramref name="profile"/> into the engine's and saves every later change there.</summary>
    public static InputBindings Install(Engine engine, ProfileStore profile)
    {
        var bindings = InputBindings.For(engine);
        bindings.Load(
            (a, s) => Code(profile.ReadInt(KeyName(a, s), Unset)) is int k ? (Key)k : null,
            a => Code(profile.ReadInt(PadName(a), Unset)) is int p ? (PadButton)p : null);
        bindings.Changed += () => Save(bindings, profile, engine);
        return bindings;
    }

    private static int? Code(int stored) => stored == Unset ? null : stored < 0 ? 0 : stored;

    private static void Save(InputBindings bindings, ProfileStore profile, Engine engine)
    {
        foreach (var a in InputBindings.Actions)
        {
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                var k = bindings.KeyFor(a, s);
                profile.WriteInt(KeyName(a, s), k == Key.None ? -1 : (int)k);
            }
            var p = bindings.PadFor(a);
            profile.WriteInt(PadName(a), p == PadButton.None ? -1 : (int)p);
        }
        engine.Log.Info("Controls: bindings saved");
    }
}
