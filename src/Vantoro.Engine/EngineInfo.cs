namespace Vantoro.Engine; public static class EngineInfo { public const string Name = "Vantoro"; }
