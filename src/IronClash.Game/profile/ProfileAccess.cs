using IronClash.Platform.Core;
using IronClash.Platform.Storage;

namespace IronClash.Game.Profiles;

/// <summary>
/// How components reach the profile: <c>Engine.Profile.ReadInt(...)</c> (or <c>this.Profile</c>; an extension needs a receiver). The host installs the store with
/// <c>engine.AddService(profile)</c>; without one, a temporary profile is installed (and said so, once) so
/// the game still runs.
/// </summary>
public static class ProfileAccess
{
    public const string MissingProfileMessage = "No profile store is installed; using a temporary profile that is not saved";

    extension(Component component)
    {
        /// <summary>The engine's profile (written <c>this.Profile</c> inside a component).</summary>
        public ProfileStore Profile => ProfileAccess.For(component.Engine);
    }

    extension(Engine engine)
    {
        /// <summary>The engine's profile.</summary>
        public ProfileStore Profile => ProfileAccess.For(engine);
    }

    public static ProfileStore For(Engine engine)
    {
        var profile = engine.GetService<ProfileStore>();
        if (profile != null) return profile;
        engine.Log.Warning(MissingProfileMessage);
        profile = new ProfileStore(new InMemoryPreferenceStore(savingDisabled: true));
        engine.AddService(profile);
        return profile;
    }
}
