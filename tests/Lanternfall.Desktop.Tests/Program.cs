using Lanternfall.Desktop.Tests;

// The test host never calls this; a test starts this assembly as its own process to play music under a sound
// setup of its choosing (a null audio device), which cannot be changed inside a running process, or to draw in a
// window of its own.
return args switch
{
    [MusicUnderCompaction.Command, var cache] => MusicUnderCompaction.Run(cache),
    [KindShadersDrawing.Command, var folder] => KindShadersDrawing.Run(folder),
    _ => 2,
};
