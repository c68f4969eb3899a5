using Lanternfall.Desktop;
using Lanternfall.Desktop.Host;
using Lanternfall.Game.Scenes;

// Before anything allocates pictures or loads the GL libraries.
NativeHeap.Configure();

// The GL libraries are mapped and linked on a worker from the first moment, not inside the window's opening.
GraphicsPreload.Start();

var options = new OptionsParser(GameScenes.Names).Parse(args, Console.Out, Console.Error, out var exitCode);
return options == null ? exitCode : DesktopApp.Run(options);
