namespace PetalSalon.Host.Window;

/// <summary>No window could be opened where a person would see it.</summary>
public sealed class DisplayException(string message) : Exception(message);
