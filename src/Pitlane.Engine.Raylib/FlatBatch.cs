using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The batch the native layer gathers flat drawing in (the interface, lens drops, picture copies),
/// kept small enough that each of its uploads goes to a threaded graphics driver as one queued
/// command. The native layer's own batch holds thousands of quads and sends them in uploads of
/// up to several hundred kilobytes; a driver that runs on its own thread takes an upload past its
/// command size only after finishing everything queued before it, so the frame's thread stood
/// waiting for the driver at every larger batch. A full batch is drawn and begun anew by the
/// native layer itself, so drawing is the same with either. Owns the native batch; made and
/// freed on the window's thread.
/// </summary>
internal sealed unsafe class FlatBatch : IDisposable
{
    /// <summary>
    /// Quads a batch holds: 640 corners, whose positions (the largest of the uploads, 12 bytes a
    /// corner) stay under the 8 KB a threaded driver queues in one command.
    /// </summary>
    public const int Quads = 160;

    private RenderBatch* _batch;

    public FlatBatch()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, Quads);
        // The native layer keeps the address: the batch lives in memory the collector never moves.
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch == null)
        {
            return;
        }
        // Draws what is pending and gives the native layer its own batch back.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
