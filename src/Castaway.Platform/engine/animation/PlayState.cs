/*
 * Decides whether a Timeline's Update advances time; Paused also covers stopped and finished.
 */
namespace Castaway.Platform.Animation;

public enum PlayState { Paused, Playing }
