using Lanternfall.Desktop;
using Lanternfall.Game.Scenes;

var options = new OptionsParser(GameScenes.Names).Parse(args, Console.Out, Console.Error, out var exitCode);
return options == null ? exitCode : DesktopApp.Run(options);
