using MeadowDash.Engine;

namespace MeadowDash.Engine.Tests.Diagnostics;

/// <summary>A capture takes what its own code and the work it starts log, not what code running beside it logs.</summary>
public sealed class LogCaptureTests
{
    [Fact]
    public async Task A_capture_takes_its_own_lines_and_its_tasks_but_not_those_of_code_beside_it()
    {
        using var mine = Debug.Capture();
        Debug.Log("mine");
        await Task.Run(() => Debug.LogWarning("my task"));

        string[]? theirs = null;
        var beside = new Thread(() =>
        {
            using var capture = Debug.Capture();
            Debug.LogError("beside");
            theirs = [.. capture.Lines];
        });
        using (ExecutionContext.SuppressFlow()) beside.Start(); // a thread that carries nothing of this test
        beside.Join();

        Assert.Equal(["mine", "my task"], mine.Lines);
        Assert.Empty(mine.Errors);
        Assert.Equal(["beside"], theirs!);
    }

    [Fact]
    public void A_disposed_capture_takes_nothing_more_and_an_inner_one_shares_the_lines_of_its_scope()
    {
        using var outer = Debug.Capture();
        var inner = Debug.Capture();
        Debug.Log("both");
        inner.Dispose();
        Debug.Log("outer only");
        Assert.Equal(["both"], inner.Lines);
        Assert.Equal(["both", "outer only"], outer.Lines);
    }
}
