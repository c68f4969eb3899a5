global using Lanternfall.Protocol;
