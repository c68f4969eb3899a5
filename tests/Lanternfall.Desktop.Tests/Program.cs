using Lanternfall.Desktop.Tests;

// The test host never calls this; a test starts this assembly as its own process to play music under a sound
// setup of its choosing (a null audio device), which cannot be changed inside a running process.
return args is [MusicUnderCompaction.Command, var cache] ? MusicUnderCompaction.Run(cache) : 2;
