using Castaway.Platform;

namespace Castaway.Game.Tests.Menus;

/// <summary>Reaching into a menu scene by path, shown or hidden alike.</summary>
internal static class MenuTesting
{
    public static GameObject At(this TestGame game, string path) =>
        game.Runtime.AllObjects().FirstOrDefault(o => o.path == path)
        ?? throw new InvalidOperationException($"no object at \"{path}\"");

    public static T At<T>(this TestGame game, string path) where T : class =>
        game.At(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}");
}
