using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Tools;

/// <summary>A routine of a stage controller, started by its name on the object named as the controller's class.</summary>
internal sealed record StageRoutine<TController>(string Routine) : INamed where TController : Component
{
    private static readonly string Controller = typeof(TController).Name;

    // A misspelt routine would start nothing when its task is done: it fails as the game starts instead.
    public string Routine { get; } = typeof(TController).GetMethod(Routine) is not null
        ? Routine
        : throw new ArgumentException($"{Controller} has no routine \"{Routine}\"", nameof(Routine));

    public void Start(ObjectTree objects)
    {
        var controller = objects.Require(Controller).AllComponents.OfType<TController>().FirstOrDefault(c => !c.IsDestroyed)
                         ?? throw new MissingComponentException(Controller, Controller);
        controller.StartRoutine(Routine);
    }

    public Lookup RowFor(string objectName) => new(Controller, typeof(TController));
}
