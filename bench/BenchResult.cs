namespace MeadowDash.Bench;

/// <summary>A scenario's figures, each beside its peer, and notes on how they were measured.</summary>
public sealed class BenchResult
{
    public List<Figure> Figures { get; } = [];
    public List<string> Notes { get; } = [];

    public BenchResult Add(Figure f)
    {
        Figures.Add(f);
        return this;
    }
}
