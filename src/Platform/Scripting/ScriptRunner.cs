namespace PetalSalon.Platform.Scripting;

public enum ScriptStatus : byte { Running, Passed, Failed }
