namespace Lanternfall.Engine; public static class EngineInfo {}
