namespace Vantoro.Game; public static class GameInfo { }
