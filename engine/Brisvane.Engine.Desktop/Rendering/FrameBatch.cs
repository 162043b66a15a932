using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// raylib's 2D batch with several vertex buffers taken in turn. With one buffer, every flush
/// after the first rewrites a buffer the GL is still drawing from, and a software GL waits for
/// all queued drawing before it lets the write through; the UI flushes at each texture or blend
/// change, so a frame stalled dozens of times. Taking the buffers in turn lets the flushes queue.
/// Each is small: a flush holds a few dozen quads (a run of labels, a panel's shapes), and one
/// that overflows goes on in the next buffer; at 2048 quads the buffers took 16 MB.
/// </summary>
internal sealed unsafe class FrameBatch : IDisposable
{
    public const int Buffers = 24;
    public const int QuadsPerBuffer = 256;

    private RenderBatch* batch;

    public FrameBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(batch);
    }

    public void Dispose()
    {
        if (batch is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null); // back to raylib's own batch
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
