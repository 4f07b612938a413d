namespace Kobu.Engine.Desktop.Rendering;

/// <summary>
/// Counts the samples that pass the depth test (each one shaded and written) while the 3D pass is
/// drawn, to read how many times over the scene paints its pixels. Reading it waits for the drawing
/// to finish, so it is for measurements, not for every frame of play.
/// </summary>
internal sealed class OverdrawCounter : IDisposable
{
    private uint _query;
    private bool _open;

    /// <summary>Samples counted by the last <see cref="Begin"/> and <see cref="End"/>.</summary>
    public long LastSamples { get; private set; }

    public void Begin()
    {
        if (!GlCalls.Available)
        {
            return;
        }
        if (_query == 0)
        {
            _query = GlCalls.CreateQuery();
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlCalls.BeginSamplesPassed(_query);
        _open = true;
    }

    public void End()
    {
        if (!_open)
        {
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlCalls.EndSamplesPassed();
        _open = false;
        LastSamples = GlCalls.QueryResultOf(_query);
    }

    public void Dispose()
    {
        GlCalls.DeleteQuery(_query);
        _query = 0;
    }
}
