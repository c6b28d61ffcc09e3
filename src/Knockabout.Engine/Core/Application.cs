using Knockabout.Engine.Services;

namespace Knockabout.Engine.Core;

/// <summary>The running program as the game sees it: quitting, and where its data lies.</summary>
public sealed class Application
{
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when quitting was asked for, before the frame ends.</summary>
    public event Action? quitting;

    /// <summary>Asks the program to end after the current frame; the desktop saves settings first.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        quitting?.Invoke();
    }

    /// <summary>Folder of the game's bundled data (next to the executable).</summary>
    public string dataPath { get; set; } = AppContext.BaseDirectory;

    /// <summary>Opens web pages and the game's files; the runtime sets the system's opener.</summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Opens an address in the system's browser; false when it was refused or failed.</summary>
    public bool OpenURL(string address) => UrlOpener?.Open(address) ?? false;

    /// <summary>Reads the game's own pages for showing them in the game; the runtime sets it.</summary>
    public PageReader? PageReader { get; set; }

    /// <summary>
    /// The plain text of a page shipped with the game (a file inside <see cref="dataPath"/>), for
    /// showing it in the game where no browser opens; null when it was refused or cannot be read.
    /// </summary>
    public string? ReadPage(string address) => PageReader?.Read(address);

    public string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
}
