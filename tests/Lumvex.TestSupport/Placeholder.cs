/*
 * Declares an empty internal static class with no state or behaviour.
 */
namespace Lumvex.TestSupport;
internal static class Placeholder { }
