// The countdown contract of the levels, not the runtime's timer interface of the same name.
global using ITimer = Levels.Interfaces.ITimer;
