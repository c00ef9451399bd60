// The replay viewer of the watch page: fetches one kept solve, draws the cube as an unfolded net
// on a canvas and plays the moves at the times they were made, with play, pause, a step either
// way and the speed. Plain script, no library: the page must work from this server alone.
(function () {
  "use strict";
  var main = document.querySelector("main[data-replay]");
  var canvas = document.getElementById("cube");
  var ctx = canvas.getContext("2d");
  var status = document.getElementById("status");
  var clockLabel = document.getElementById("clock");
  var movesLine = document.getElementById("moves");
  var playButton = document.getElementById("play");
  var speedBox = document.getElementById("speed");

  // Sides by outward direction; the colour a sticker shows is the side it started on.
  var COLOURS = { "0,1,0": "#f4f4f4", "0,-1,0": "#ffd500", "1,0,0": "#0051ba", "-1,0,0": "#009e60", "0,0,1": "#ff5800", "0,0,-1": "#c41e3a" };
  var LETTERS = { "0,1,0": "W", "0,-1,0": "Y", "1,0,0": "B", "-1,0,0": "G", "0,0,1": "O", "0,0,-1": "R" };
  // The net: each face with the world directions of its columns and rows (seen from outside) and its place.
  var FACES = [
    { n: [0, 1, 0], right: [1, 0, 0], up: [0, 0, 1], at: [3, 0] },
    { n: [-1, 0, 0], right: [0, 0, -1], up: [0, 1, 0], at: [0, 3] },
    { n: [0, 0, -1], right: [1, 0, 0], up: [0, 1, 0], at: [3, 3] },
    { n: [1, 0, 0], right: [0, 0, 1], up: [0, 1, 0], at: [6, 3] },
    { n: [0, 0, 1], right: [-1, 0, 0], up: [0, 1, 0], at: [9, 3] },
    { n: [0, -1, 0], right: [1, 0, 0], up: [0, 0, -1], at: [3, 6] }
  ];
  // Matrices are stored as rows and act on column vectors. Each is a positive quarter turn about
  // its axis; y, for example, carries (0, 0, 1) to (1, 0, 0).
  var QUARTER = {
    x: [[1, 0, 0], [0, 0, -1], [0, 1, 0]],
    y: [[0, 0, 1], [0, 1, 0], [-1, 0, 0]],
    z: [[0, -1, 0], [1, 0, 0], [0, 0, 1]]
  };

  // A state is an array of 27 rotation matrices indexed by piece number. cube is the state after
  // the first index moves of replay; show keeps the two in step. clock is replay time in
  // milliseconds, while lastFrame is on the browser's own clock.
  var replay = null, start = null, cube = null, index = 0, clock = 0, playing = false, lastFrame = 0;

  // Numbers run z fastest, then y, then x, each from -1 to 1: piece 5 gives (-1, 0, 1).
  function home(piece) { return [Math.floor(piece / 9) - 1, Math.floor(piece / 3) % 3 - 1, piece % 3 - 1]; }
  function apply(m, v) { return [0, 1, 2].map(function (r) { return m[r][0] * v[0] + m[r][1] * v[1] + m[r][2] * v[2]; }); }
  function multiply(a, b) {
    return [0, 1, 2].map(function (r) { return [0, 1, 2].map(function (c) { return a[r][0] * b[0][c] + a[r][1] * b[1][c] + a[r][2] * b[2][c]; }); });
  }
  // For a rotation matrix the transpose is the inverse, which is how turn gets the negative
  // quarter turns.
  function transpose(m) { return [0, 1, 2].map(function (r) { return [m[0][r], m[1][r], m[2][r]]; }); }
  function dot(a, b) { return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]; }

  // Selects pieces by where they stand now, not by their home, and multiplies on the left so the
  // turn is about the world axis. It returns a new array and leaves the given state unchanged,
  // which lets start be reused.
  function turn(state, move) {
    var axis = "xyz".indexOf(move.axis);
    var q = move.sign > 0 ? QUARTER[move.axis] : transpose(QUARTER[move.axis]);
    return state.map(function (r, piece) { return apply(r, home(piece))[axis] === move.layer ? multiply(q, r) : r; });
  }

  // The stickers of a state: for each face of the net, nine side keys in reading order.
  function stickers(state) {
    var faces = FACES.map(function () { return new Array(9); });
    state.forEach(function (r, piece) {
      var h = home(piece), place = apply(r, h);
      for (var axis = 0; axis < 3; axis++) {
        // A zero coordinate means no sticker on that axis, so corners show three, edges two,
        // centres one and the core none.
        if (h[axis] === 0) continue;
        var side = [0, 0, 0]; side[axis] = h[axis];
        var facing = apply(r, side);
        FACES.forEach(function (f, k) {
          // Both are unit vectors along an axis, so the product is 1 for the one face the sticker
          // looks out of.
          if (dot(facing, f.n) !== 1) return;
          // Maps -1..1 to columns left to right and rows top to bottom. On the first face, place
          // (-1, 1, 1) gives column 0, row 0.
          var col = dot(place, f.right) + 1, row = 1 - dot(place, f.up);
          faces[k][row * 3 + col] = side.join(",");
        });
      }
    });
    return faces;
  }

  function facelets(state) { return stickers(state).map(function (f) { return f.map(function (s) { return LETTERS[s]; }).join(""); }).join(" "); }
  // Compares stickers within each face only, so a solved cube turned as a whole still counts.
  function solved(state) { return stickers(state).every(function (f) { return f.every(function (s) { return s === f[0]; }); }); }

  function draw() {
    // The net is 12 stickers wide and 9 high, so the canvas height must be at least three quarters
    // of its width to show it all.
    var unit = canvas.width / 12;
    ctx.clearRect(0, 0, canvas.width, canvas.height);
    stickers(cube).forEach(function (face, k) {
      var at = FACES[k].at;
      face.forEach(function (side, i) {
        ctx.fillStyle = COLOURS[side] || "#333";
        ctx.fillRect((at[0] + i % 3) * unit + 1, (at[1] + Math.floor(i / 3)) * unit + 1, unit - 2, unit - 2);
      });
    });
  }

  // Minutes are not carried into hours: 83456 reads 01:23.456.
  function timeText(ms) {
    ms = Math.max(0, Math.floor(ms));
    var m = Math.floor(ms / 60000), s = Math.floor(ms / 1000) % 60, f = ms % 1000;
    return (m < 10 ? "0" : "") + m + ":" + (s < 10 ? "0" : "") + s + "." + ("00" + f).slice(-3);
  }

  // Puts the cube at move count n (0: the start) and the clock at time t.
  function show(n, t) {
    // Moves are only ever applied forwards, so going back replays from the start.
    if (n < index) { cube = start; index = 0; }
    while (index < n) cube = turn(cube, replay.moves[index++]);
    clock = t;
    clockLabel.textContent = timeText(clock);
    canvas.dataset.step = String(index);
    canvas.dataset.solved = String(solved(cube));
    var marked = movesLine.querySelector(".now");
    if (marked) marked.classList.remove("now");
    // children skips the text nodes between the spans, so move n is at n - 1.
    if (index > 0) movesLine.children[index - 1].classList.add("now");
    status.textContent = "Move " + index + " of " + replay.moves.length + (index === replay.moves.length ? (solved(cube) ? " · solved" : " · the cube does not stand solved") : "");
    draw();
  }

  function atTime(t) {
    var n = 0;
    // Relies on moves being in time order. A move made exactly at t counts: times 0, 400, 900 at t
    // = 400 give 2.
    while (n < replay.moves.length && replay.moves[n].ms <= t) n++;
    return n;
  }

  function setPlaying(on) {
    playing = on;
    playButton.textContent = on ? "Pause" : "Play";
    canvas.dataset.playing = String(on);
    // Restarting lastFrame here keeps the paused time out of the next frame's advance.
    if (on) { lastFrame = performance.now(); requestAnimationFrame(frame); }
  }

  function frame(now) {
    if (!playing) return;
    // Adds only the time since the last frame, so a speed change affects what follows without
    // making the clock jump.
    var t = clock + (now - lastFrame) * Number(speedBox.value);
    lastFrame = now;
    if (t >= replay.timeMs) { show(replay.moves.length, replay.timeMs); setPlaying(false); return; }
    show(atTime(t), t);
    requestAnimationFrame(frame);
  }

  function step(by) {
    setPlaying(false);
    var n = Math.max(0, Math.min(replay.moves.length, index + by));
    // The clock takes the time of the last move shown, so playing on continues from there.
    show(n, n === 0 ? 0 : replay.moves[n - 1].ms);
  }

  fetch(main.dataset.replay, { headers: { "Accept": "application/json" } })
    .then(function (r) { if (!r.ok) throw new Error("no replay for this place"); return r.json(); })
    .then(function (data) {
      replay = data;
      // Sorting makes array position equal piece number, which home depends on. Each rotation is
      // nine numbers, row by row.
      start = cube = data.start.sort(function (a, b) { return a.piece - b.piece; })
        .map(function (p) { return [p.rotation.slice(0, 3), p.rotation.slice(3, 6), p.rotation.slice(6, 9)]; });
      document.getElementById("title").textContent = data.position + ". " + data.name + " · " + timeText(data.timeMs) + " · level " + data.level;
      data.moves.forEach(function (m, i) {
        var span = document.createElement("span");
        span.textContent = m.turn;
        span.title = timeText(m.ms);
        movesLine.appendChild(span);
        movesLine.appendChild(document.createTextNode(" "));
      });
      // Listeners are attached only once the replay is loaded, since their handlers read
      // replay.moves.
      playButton.addEventListener("click", function () {
        if (!playing && index === replay.moves.length) show(0, 0);
        setPlaying(!playing);
      });
      document.getElementById("back").addEventListener("click", function () { step(-1); });
      document.getElementById("forward").addEventListener("click", function () { step(1); });
      // These are functions so that they read the cube as it stands when called.
      window.torvexReplay = { moves: data.moves.length, facelets: function () { return facelets(cube); }, solved: function () { return solved(cube); } };
      show(0, 0);
      // Also catches errors thrown while the replay is being set up, not just a failed fetch.
      canvas.dataset.ready = "true";
    })
    .catch(function (e) { status.textContent = e.message; canvas.dataset.ready = "failed"; });
})();
