namespace Lanternfall.Services;
