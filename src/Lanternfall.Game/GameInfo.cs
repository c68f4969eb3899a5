namespace Lanternfall.Game; public static class GameInfo {}
