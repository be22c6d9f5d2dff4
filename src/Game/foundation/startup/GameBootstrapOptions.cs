using Engine.Storage;
using Halvrick.Startup;
using Publisher;

namespace Halvrick;

/// <summary>What the composition root may be handed instead of making it itself (tests and tools hand in their own).</summary>
public sealed record GameBootstrapOptions
{
    /// <summary>The preference store; the player's own store on disk when not given. A given store is not disposed by the game.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The folder of the authored content; the one beside the executable when not given.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>How the local publisher services behave and where they keep their files.</summary>
    public PublisherSettings? Publisher { get; init; }

    public StartupSettings? Startup { get; init; }

    /// <summary>Builds the debug menu and the frame-rate widgets; a run without it has neither.</summary>
    public bool Debug { get; init; }

    /// <summary>What hands the publisher's pages to the browser; the desktop's default handler when not given.</summary>
    public IUrlOpener? UrlOpener { get; init; }
}
