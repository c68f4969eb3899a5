using Lanternfall.Desktop;
using Lanternfall.Desktop.Host;
using Lanternfall.Game.Scenes;

// The GL libraries are mapped and linked on a worker from the first moment, not inside the window's opening.
GraphicsPreload.Start();

var options = new OptionsParser(GameScenes.Names).Parse(args, Console.Out, Console.Error, out var exitCode);
return options == null ? exitCode : DesktopApp.Run(options);
