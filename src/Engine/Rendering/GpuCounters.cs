using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// What the driver counts of the draws between <see cref="Begin"/> and <see cref="End"/>: triangles submitted,
/// triangles left after clipping and culling, fragments shaded and samples that passed the depth test, read
/// through the GL's pipeline statistics queries. For the benchmark's weighing only: reading a result waits for
/// the GPU. Where the driver has no such queries, <see cref="Available"/> is false and every call does nothing.
/// Window thread only.
/// </summary>
public sealed unsafe class GpuCounters : IDisposable
{
    /// <summary>One reading, summed over the draws it covers.</summary>
    public readonly record struct Reading(long Submitted, long Drawn, long Fragments, long Passed)
    {
        public static Reading operator +(Reading a, Reading b) =>
            new(a.Submitted + b.Submitted, a.Drawn + b.Drawn, a.Fragments + b.Fragments, a.Passed + b.Passed);
    }

    const uint PrimitivesSubmitted = 0x82EF, ClippingOutput = 0x82F7, FragmentInvocations = 0x82F4, SamplesPassed = 0x8914;
    const uint QueryResult = 0x8866;
    static readonly uint[] Targets = [PrimitivesSubmitted, ClippingOutput, FragmentInvocations, SamplesPassed];

    readonly delegate* unmanaged[Cdecl]<int, uint*, void> genQueries;
    readonly delegate* unmanaged[Cdecl]<int, uint*, void> deleteQueries;
    readonly delegate* unmanaged[Cdecl]<uint, uint, void> beginQuery;
    readonly delegate* unmanaged[Cdecl]<uint, void> endQuery;
    readonly delegate* unmanaged[Cdecl]<uint, uint, ulong*, void> getResult;
    readonly uint[] ids = new uint[4];
    bool open;

    public GpuCounters()
    {
        bool supported = GlFunctions.Has("GL_ARB_pipeline_statistics_query");
        nint gen = GlFunctions.Entry("glGenQueries"), del = GlFunctions.Entry("glDeleteQueries"), begin = GlFunctions.Entry("glBeginQuery"),
            end = GlFunctions.Entry("glEndQuery"), get = GlFunctions.Entry("glGetQueryObjectui64v");
        if (!supported || gen == 0 || del == 0 || begin == 0 || end == 0 || get == 0) return;
        genQueries = (delegate* unmanaged[Cdecl]<int, uint*, void>)gen;
        deleteQueries = (delegate* unmanaged[Cdecl]<int, uint*, void>)del;
        beginQuery = (delegate* unmanaged[Cdecl]<uint, uint, void>)begin;
        endQuery = (delegate* unmanaged[Cdecl]<uint, void>)end;
        getResult = (delegate* unmanaged[Cdecl]<uint, uint, ulong*, void>)get;
        fixed (uint* p = ids) genQueries(ids.Length, p);
        Available = true;
    }

    /// <summary>Whether the driver counts at all.</summary>
    public bool Available { get; }

    /// <summary>Starts counting; the draws waiting in raylib's batch are sent first, so they count to what came before.</summary>
    public void Begin()
    {
        if (!Available || open) return;
        RL.Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < Targets.Length; i++) beginQuery(Targets[i], ids[i]);
        open = true;
    }

    /// <summary>Stops counting and returns what was counted since <see cref="Begin"/>.</summary>
    public Reading End()
    {
        if (!Available || !open) return default;
        RL.Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < Targets.Length; i++) endQuery(Targets[i]);
        open = false;
        Span<ulong> v = stackalloc ulong[4];
        for (int i = 0; i < Targets.Length; i++)
        {
            ulong r;
            getResult(ids[i], QueryResult, &r);
            v[i] = r;
        }
        return new Reading((long)v[0], (long)v[1], (long)v[2], (long)v[3]);
    }

    public void Dispose()
    {
        if (!Available) return;
        fixed (uint* p = ids) deleteQueries(ids.Length, p);
    }
}
