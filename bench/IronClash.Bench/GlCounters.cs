using System.Runtime.InteropServices;

namespace IronClash.Bench;

/// <summary>
/// What the GL pipeline did in a frame, counted by the driver (pipeline statistics queries): vertex and
/// fragment shader runs and primitives that reached the rasteriser. Counts, not times, so a busy machine
/// cannot move them; drawing something twice, or a pass that shades the screen twice over, can.
/// Read a few frames late so the game never waits for the rasteriser to answer.
/// </summary>
public sealed unsafe partial class GlCounters
{
    private const uint VertexShaderInvocations = 0x82F0, FragmentShaderInvocations = 0x82F4, ClippingOutputPrimitives = 0x82F7;
    private const uint QueryResult = 0x8866, QueryResultAvailable = 0x8867;
    private static readonly uint[] Targets = { VertexShaderInvocations, FragmentShaderInvocations, ClippingOutputPrimitives };
    private const int Ring = 4;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial IntPtr GetProc(byte* name);

    private readonly delegate* unmanaged<int, uint*, void> _gen;
    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _get;
    private readonly delegate* unmanaged<uint, uint, uint*, void> _getU;
    private readonly uint[] _ids = new uint[Ring * 3];
    private int _slot = -1, _pending;

    /// <summary>Vertices, fragments and primitives of the frame read last (a few frames old).</summary>
    public (ulong Vertices, ulong Fragments, ulong Primitives)? Last { get; private set; }

    private GlCounters(IntPtr gen, IntPtr begin, IntPtr end, IntPtr get, IntPtr getU)
    {
        _gen = (delegate* unmanaged<int, uint*, void>)gen;
        _begin = (delegate* unmanaged<uint, uint, void>)begin;
        _end = (delegate* unmanaged<uint, void>)end;
        _get = (delegate* unmanaged<uint, uint, ulong*, void>)get;
        _getU = (delegate* unmanaged<uint, uint, uint*, void>)getU;
        fixed (uint* p = _ids) _gen(_ids.Length, p);
    }

    /// <summary>The counters of the current GL context, or null where the driver has none.</summary>
    public static GlCounters? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr P(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* b = bytes) return GetProc(b);
            }
            IntPtr gen = P("glGenQueries"), begin = P("glBeginQuery"), end = P("glEndQuery"), get = P("glGetQueryObjectui64v"), getU = P("glGetQueryObjectuiv");
            if (gen == 0 || begin == 0 || end == 0 || get == 0 || getU == 0) return null;
            return new GlCounters(gen, begin, end, get, getU);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Ends the frame being counted, reads the oldest one that is ready, and starts counting the next.</summary>
    public void NextFrame()
    {
        if (_slot >= 0)
            foreach (var t in Targets) _end(t);
        _slot = (_slot + 1) % Ring;
        _pending = Math.Min(_pending + 1, Ring);
        // The slot about to be reused holds the oldest frame: read it if the driver has finished it.
        if (_pending == Ring)
        {
            uint available = 0;
            uint last = _ids[_slot * 3 + 2];
            _getU(last, QueryResultAvailable, &available);
            if (available != 0)
            {
                ulong v = 0, f = 0, p = 0;
                _get(_ids[_slot * 3], QueryResult, &v);
                _get(_ids[_slot * 3 + 1], QueryResult, &f);
                _get(_ids[_slot * 3 + 2], QueryResult, &p);
                Last = (v, f, p);
            }
            else Last = null;
        }
        for (int i = 0; i < 3; i++) _begin(Targets[i], _ids[_slot * 3 + i]);
    }
}
