global using System.Numerics;
global using Knockabout.Engine.Core;
