/*
 * Gives Holder an enum field for scene files to set by name.
 */
namespace Castaway.Platform.Tests;

public enum Mood { Calm, Cheerful, Grumpy }
