using Vitaro.Engine.Data;
using Vitaro.Engine.Input;
using Vitaro.Engine.PlatformServices;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Sounds;

namespace Vitaro.Engine.Core;

/// <summary>
/// Every replaceable service of the engine in one place. The static facades read and write
/// these slots (<see cref="Log.Sink"/>, <see cref="WallClock"/>, <see cref="Rng"/>,
/// <see cref="Audio.backend"/>, <see cref="Prefs"/>, <see cref="Clipboard.service"/>,
/// <see cref="InputSystem.source"/>, <see cref="Graphics"/>, <see cref="Platform"/>); the program
/// entry fills them with the window's and the desktop's. They live as long as the process, not
/// as long as one engine (<see cref="EngineContext.Reset"/>, which each headless host calls,
/// keeps them), so the entry may fill them before the first scene. Tests call
/// <see cref="EngineContext.ResetServices"/> for a fresh set.
/// </summary>
public sealed class EngineServices
{
    // Read from background threads (logging, dates, settings), so each read sees the last write.
    internal volatile ILogSink logSink = new ConsoleLogSink();
    internal volatile IWallClock wallClock = SystemWallClock.Instance;
    internal long wallClockOffsetTicks;
    internal volatile ISettingsStore settings = new MemorySettingsStore();

    internal Random random = new();
    internal IAudioBackend audio = new SilentAudioBackend();
    internal IClipboard clipboard = new MemoryClipboard();
    internal IInputSource? input;
    internal IRenderBackend? renderer;
    internal ITextureService textures = new PngTextureService();

    internal IReachability reachability = new DesktopReachability();
    internal IUrlOpener urlOpener = new DesktopUrlOpener();
    internal Action<string> platformLog = line => Console.Error.WriteLine(line);
    internal string? dataDirectory;
    internal string? appVersion;
    internal string? preferredLocale;
}
