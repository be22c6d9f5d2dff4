namespace Publisher;

/// <summary>Hands a web address to the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>True when the browser was asked to open it.</summary>
    bool Open(Uri url);
}
