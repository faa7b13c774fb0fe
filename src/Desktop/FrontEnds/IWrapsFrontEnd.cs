namespace MeadowDash.Desktop;

/// <summary>A front end that runs another (the crash test's), so the launch can reach the window behind it.</summary>
internal interface IWrapsFrontEnd
{
    IFrontEnd Inner { get; }
}
