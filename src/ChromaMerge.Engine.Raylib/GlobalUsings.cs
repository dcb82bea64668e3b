// Inside ChromaMerge.Engine.Raylib.* the bare name "Raylib" means this project's namespace, so the binding's
// static class goes by this alias everywhere.
global using RaylibApi = Raylib_cs.Raylib;
