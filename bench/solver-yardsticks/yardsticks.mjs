// Runs the npm solvers cubejs and cubing as black boxes over the scrambles the C# benchmark wrote
// (one cube per line) and prints the same figures: solve time mean and p99, moves mean and max.
import fs from 'node:fs';
import { performance } from 'node:perf_hooks';
import Cube from 'cubejs';
import { cube3x3x3 } from 'cubing/puzzles';
import { experimentalSolve3x3x3IgnoringCenters } from 'cubing/search';

const file = process.argv[2];
const scrambles = fs.readFileSync(file, 'utf8').split('\n').map((l) => l.trim()).filter((l) => l.length > 0);

const tokens = (alg) => alg.split(/\s+/).filter((t) => t.length > 0);
const quarterTurns = (alg) => tokens(alg).reduce((n, t) => n + (t.includes('2') ? 2 : 1), 0);

function report(name, build, times, lengths, quarters, wrong) {
  const sorted = [...times].sort((a, b) => a - b);
  const mean = (xs) => xs.reduce((a, b) => a + b, 0) / xs.length;
  const p99 = sorted[Math.ceil(sorted.length * 0.99) - 1];
  console.log(`${name.padEnd(8)}: ${times.length} cubes, time mean ${mean(times).toFixed(2)} ms, p99 ${p99.toFixed(2)} ms, max ${sorted.at(-1).toFixed(1)} ms; ` +
    `moves mean ${mean(lengths).toFixed(2)}, max ${Math.max(...lengths)}; quarter turns mean ${mean(quarters).toFixed(2)}; wrong ${wrong}; tables ${build.toFixed(0)} ms`);
}

{
  const t0 = performance.now();
  Cube.initSolver();
  const build = performance.now() - t0;
  const times = [], lengths = [], quarters = [];
  let wrong = 0;
  for (const scramble of scrambles) {
    const cube = new Cube();
    cube.move(scramble);
    const t = performance.now();
    const solution = cube.solve();
    times.push(performance.now() - t);
    lengths.push(tokens(solution).length);
    quarters.push(quarterTurns(solution));
    cube.move(solution);
    if (!cube.isSolved()) wrong++;
  }
  report('cubejs', build, times, lengths, quarters, wrong);
}

{
  const kpuzzle = await cube3x3x3.kpuzzle();
  // The first solve builds cubing's tables; it is timed as its table build, not as a solve.
  const t0 = performance.now();
  await experimentalSolve3x3x3IgnoringCenters(kpuzzle.defaultPattern().applyAlg("R U F"));
  const build = performance.now() - t0;
  const times = [], lengths = [], quarters = [];
  let wrong = 0;
  for (const scramble of scrambles) {
    const pattern = kpuzzle.defaultPattern().applyAlg(scramble);
    const t = performance.now();
    const solution = (await experimentalSolve3x3x3IgnoringCenters(pattern)).toString();
    times.push(performance.now() - t);
    lengths.push(tokens(solution).length);
    quarters.push(quarterTurns(solution));
    if (!pattern.applyAlg(solution).experimentalIsSolved({ ignorePuzzleOrientation: true, ignoreCenterOrientation: true })) wrong++;
  }
  report('cubing', build, times, lengths, quarters, wrong);
}
process.exit(0);
