namespace MeadowDash.Bench;

/// <summary>A program the bench starts in a process of its own: an assembly beside the bench (through dotnet) or an executable.</summary>
public sealed record ProgramToStart(string Path, bool IsAssembly)
{
    /// <summary>An assembly in the bench's own folder, started by the dotnet host.</summary>
    public static ProgramToStart Dll(string name) => new(System.IO.Path.Combine(AppContext.BaseDirectory, name), true);

    public static ProgramToStart Executable(string path) => new(path, false);
}
