using IronClash.Platform.Core;
using IronClash.Platform.UI;

namespace IronClash.Game.Cosmetic;

/// <summary>Marks the hit-point text; the health rules write it. Looks up its own label before the first frame.</summary>
public sealed class HPScript : Component
{
    public Label? text;

    protected override void Start() => text = GetComponent<Label>();
}

/// <summary>Marks the fuel bar; the health rules fill it.</summary>
public sealed class FuelBarScript : Component { }

/// <summary>Marks a shutter door in a level scene; it has no behaviour of its own.</summary>
public sealed class ShutterUp : Component { }
