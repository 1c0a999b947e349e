// The project's namespace would hide raylib's static class of the same name.
global using RL = Raylib_cs.Raylib;
