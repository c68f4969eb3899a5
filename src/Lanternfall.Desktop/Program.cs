using Lanternfall.Desktop;
using Lanternfall.Desktop.Host;
using Lanternfall.Game.Scenes;

NativeHeap.Configure();

var options = new OptionsParser(GameScenes.Names).Parse(args, Console.Out, Console.Error, out var exitCode);
return options == null ? exitCode : DesktopApp.Run(options);
