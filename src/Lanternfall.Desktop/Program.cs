using Lanternfall.Desktop;
using Lanternfall.Desktop.Host;
using Lanternfall.Services.Local;

// First of all, so the compiling it replays from the last start runs ahead of every thread that needs it.
StartupProfile.Start(AppPaths.CacheFolder());

// Before anything allocates pictures or loads the GL libraries.
NativeHeap.Configure();

return DesktopApp.Start(args);
