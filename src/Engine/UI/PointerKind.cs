/*
 * Selects which PointerHandler event is tested or raised; its switches treat Click as the default.
 */
namespace Engine.UI;

internal enum PointerKind { Down, Up, Click }
