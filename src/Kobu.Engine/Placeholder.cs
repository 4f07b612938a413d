namespace Kobu.Engine; internal static class Placeholder { }
