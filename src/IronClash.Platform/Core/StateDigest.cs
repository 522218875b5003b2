using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using IronClash.Platform.Physics;
using IronClash.Platform.Storage;

namespace IronClash.Platform.Core;

/// <summary>A component whose rule state (health, a counter) belongs in the run's digest.</summary>
public interface IDigestState
{
    void AddTo(StateDigest digest);
}

/// <summary>
/// Profile keys that hold what a host measured of the machine (the window's render scale), not anything of the run:
/// a digest leaves them out, so a windowed run and its headless replay can agree.
/// </summary>
public sealed class DigestExclusions
{
    public HashSet<string> ProfileKeys { get; } = new(StringComparer.Ordinal);

    public static DigestExclusions Of(Engine engine)
    {
        var e = engine.GetService<DigestExclusions>();
        if (e != null) return e;
        e = new DigestExclusions();
        engine.AddService(e);
        return e;
    }
}

/// <summary>
/// A hash over the state that makes two runs the same run: the clock, every active object's pose in
/// hierarchy order, rigid-body velocities, the rule state components add, and the profile's keys.
/// Floats go in by their bits, so a difference in the last bit shows. With a <see cref="Trace"/> writer the
/// same items are also written as text, one line per object, to find where two runs part.
/// </summary>
public sealed class StateDigest
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] _buffer = new byte[16];
    private readonly StringBuilder? _line;

    public TextWriter? Trace { get; }

    public StateDigest(TextWriter? trace = null)
    {
        Trace = trace;
        if (trace != null) _line = new StringBuilder();
    }

    public void Add(int v)
    {
        BitConverter.TryWriteBytes(_buffer, v);
        _hash.AppendData(_buffer, 0, 4);
        _line?.Append(' ').Append(v.ToString(CultureInfo.InvariantCulture));
    }

    public void Add(long v)
    {
        BitConverter.TryWriteBytes(_buffer, v);
        _hash.AppendData(_buffer, 0, 8);
        _line?.Append(' ').Append(v.ToString(CultureInfo.InvariantCulture));
    }

    public void Add(bool v) => Add(v ? 1 : 0);

    public void Add(float v)
    {
        BitConverter.TryWriteBytes(_buffer, BitConverter.SingleToInt32Bits(v));
        _hash.AppendData(_buffer, 0, 4);
        _line?.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
    }

    public void Add(double v)
    {
        BitConverter.TryWriteBytes(_buffer, BitConverter.DoubleToInt64Bits(v));
        _hash.AppendData(_buffer, 0, 8);
        _line?.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
    }

    public void Add(string? s)
    {
        s ??= "";
        Add(s.Length);
        _hash.AppendData(Encoding.UTF8.GetBytes(s));
        _line?.Append(' ').Append(s);
    }

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>Ends the current trace line (a no-op without a trace).</summary>
    public void EndLine()
    {
        if (_line == null) return;
        Trace!.WriteLine(_line.ToString());
        _line.Clear();
    }

    /// <summary>The digest as lower-case hex; the digest takes no more items after this.</summary>
    public string Finish()
    {
        EndLine();
        return Convert.ToHexStringLower(_hash.GetHashAndReset());
    }

    /// <summary>The engine's state now, as one hex digest.</summary>
    public static string Of(Engine engine, TextWriter? trace = null)
    {
        var d = new StateDigest(trace);
        d.AddEngine(engine);
        return d.Finish();
    }

    public void AddEngine(Engine engine)
    {
        var clock = engine.Clock;
        Add("clock");
        Add(clock.FrameCount);
        Add(clock.Time);
        Add(clock.RealTime);
        Add(clock.TimeScale);
        Add(engine.Random.Seed);
        Add(engine.Random.Draws);
        EndLine();
        var scene = engine.Scene;
        Add("scene");
        Add(scene.Name);
        EndLine();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) AddObject(roots[i]);
        if (engine.GetService<IPreferenceStore>() is { } store) AddProfile(store, engine.GetService<DigestExclusions>());
    }

    private void AddObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        Add(o.Name);
        Add(o.ActiveInHierarchy);
        if (!o.ActiveInHierarchy)
        {
            // What is hidden keeps its state for later; only its being hidden counts now.
            EndLine();
            return;
        }
        var t = o.Transform;
        Add(t.Position);
        Add(t.Rotation);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            if (c is Rigidbody rb)
            {
                Add(rb.Velocity);
                Add(rb.AngularVelocity);
            }
            if (c is IDigestState s) s.AddTo(this);
        }
        EndLine();
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) AddObject(children[i]);
    }

    private void AddProfile(IPreferenceStore store, DigestExclusions? left)
    {
        var keys = store.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (left != null && left.ProfileKeys.Contains(key)) continue;
            Add(key);
            if (store.TryGetInt(key, out var i)) Add(i);
            else if (store.TryGetFloat(key, out var f)) Add(f);
            else Add(store.GetString(key));
            EndLine();
        }
    }
}
