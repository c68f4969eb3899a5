using Lanternfall.Desktop;
using Lanternfall.Desktop.Host;
using Lanternfall.Services;

// Before anything allocates pictures or loads the GL libraries.
NativeHeap.Configure();

// The GL libraries are mapped and linked on a worker from the first moment, not inside the window's opening.
GraphicsPreload.Start();
// The shared HTTP client (retries, timeouts) takes a while to build, and the crash reporter wants it first of all.
_ = Task.Run(() => PlatformHttp.Shared);

return DesktopApp.Start(args);
