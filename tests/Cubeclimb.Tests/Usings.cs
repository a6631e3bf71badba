// The hand-built races shared with the benchmarks.
global using Cubeclimb.Fixtures;
