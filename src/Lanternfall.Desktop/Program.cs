using Lanternfall.Desktop;

var options = Options.Parse(args);
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.Error != null)
{
    Console.Error.WriteLine(options.Error);
    Console.Error.WriteLine("Try --help.");
    return 2;
}
return DesktopApp.Run(options);
