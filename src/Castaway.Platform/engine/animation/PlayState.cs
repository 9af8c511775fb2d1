namespace Castaway.Platform;

public enum PlayState { Paused, Playing }
