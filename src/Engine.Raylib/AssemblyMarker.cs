namespace Engine.RaylibBackend; internal static class AssemblyMarker { }
