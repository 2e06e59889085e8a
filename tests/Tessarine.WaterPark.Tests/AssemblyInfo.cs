// The game's managers and events resolve in the scene each test builds, so the tests run in parallel.
