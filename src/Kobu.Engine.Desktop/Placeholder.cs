namespace Kobu.Engine.Desktop; internal static class Placeholder { }
