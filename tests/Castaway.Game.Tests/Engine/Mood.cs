/*
 * Gives the engine tests a small enum to work with.
 */
namespace Castaway.Game.Tests.Engine;

public enum Mood { Calm, Cheerful, Grumpy }
