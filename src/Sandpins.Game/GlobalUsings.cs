// The sand works in the clipping library's integer points; the game calls them IntPoint everywhere.
global using IntPoint = Clipper2Lib.Point64;
