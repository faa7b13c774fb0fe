namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- drawing ----

    private int _drawFrame;

    /// <summary>Game frames that built a draw list so far.</summary>
    public int DrawnFrames => _drawFrame;

    private void BuildDrawList()
    {
        _drawFrame++;
        RenderPass.Begin(RenderPass.Record, _drawFrame, 1f);
        try
        {
            FillDrawList();
        }
        finally
        {
            RenderPass.End();
        }
    }

    /// <summary>
    /// Rebuilds <see cref="Draw"/> for a presented frame between game frames: what moved is drawn
    /// <paramref name="alpha"/> of the way from its pose in the game frame before the latest (0)
    /// to its pose in the latest (1). Nothing of the game changes; the next frame draws as usual.
    /// </summary>
    public void Present(float alpha)
    {
        if (!Options.Draw || _drawFrame == 0) return;
        RenderPass.Begin(RenderPass.Blend, _drawFrame, Math.Clamp(float.IsFinite(alpha) ? alpha : 1f, 0f, 1f));
        try
        {
            FillDrawList();
        }
        finally
        {
            RenderPass.End();
        }
    }

    private void FillDrawList()
    {
        Draw.Clear();
        Draw.CanvasSize = new System.Numerics.Vector2(State.CanvasWidth, State.CanvasHeight);
        var cam = FindMainCamera();
        if (cam is not null)
        {
            cam.transform.GetRenderPose(out var center, out var rot, out _);
            Draw.HasCamera = true;
            Draw.CameraCenter = center;
            Draw.CameraHalfHeight = cam.halfHeight;
            Draw.CameraRotation = rot;
            Draw.Background = cam.backgroundColor;
        }
        SortForDrawing(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers));
        var n = 0;
        foreach (var r in _renderers)
        {
            if (r.destroyed || !r.awoken || !r.isActiveAndEnabled) continue;
            if (n == _drawScratch.Length) Array.Resize(ref _drawScratch, n * 2);
            _drawScratch[n++] = r;
        }
        for (var i = 0; i < n; i++)
        {
            try
            {
                _drawScratch[i].Emit(Draw);
            }
            catch (Exception e)
            {
                ReportException(e, _drawScratch[i]);
            }
        }
        Array.Clear(_drawScratch, 0, n);
        RunSystems(SystemPhase.OnDraw);
    }

    /// <summary>Insertion sort: the order barely changes between frames, so this is near linear and allocates nothing.</summary>
    private void SortForDrawing(Span<Renderer> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && _order.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? x, Renderer? y)
        {
            var c = x!.sortingOrder.CompareTo(y!.sortingOrder);
            if (c != 0) return c;
            c = x.gameObject.creationIndex.CompareTo(y.gameObject.creationIndex);
            return c != 0 ? c : x.gameObject.components.IndexOf(x).CompareTo(y.gameObject.components.IndexOf(y));
        }
    }

    public Camera? FindMainCamera()
    {
        Camera? any = null;
        foreach (var c in _cameras)
        {
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            if (c.CompareTag("MainCamera")) return c;
            any ??= c;
        }
        return any;
    }
}
