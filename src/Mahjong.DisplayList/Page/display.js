// The game's display: draws the frames the game sends, plays its sounds, opens its web pages and sends
// the player's input back. Frames are binary (see DisplayListWriter.cs); everything else is JSON.
'use strict';

(() => {
  // Read once from the printed address, then kept for this tab only (a reload finds it again): neither the
  // address bar nor the history keeps the token, and no other page or port can read it.
  const TOKEN_KEY = 'mahjong.session';
  const fromAddress = new URLSearchParams(location.search).get('token');
  if (fromAddress) {
    sessionStorage.setItem(TOKEN_KEY, fromAddress);
  }
  const token = fromAddress || sessionStorage.getItem(TOKEN_KEY) || '';
  history.replaceState(null, '', location.pathname);
  const canvas = document.getElementById('screen');
  const notice = document.getElementById('notice');
  const browser = document.getElementById('browser');
  const browserAddress = document.getElementById('browser-address');
  let browserFrame = null;
  const browserBack = document.getElementById('browser-back');

  const stats = {
    connected: false,
    ended: false,
    inBackground: false,
    framesReceived: 0,
    // Messages other than frames: sounds, web pages, notices.
    eventsReceived: 0,
    framesDrawn: 0,
    // Frames drawn only in part (what changed since the last one), and those in which nothing was to draw.
    framesDrawnInPart: 0,
    framesUnchanged: 0,
    // Texts a band was asked to draw without holding their pictures: always 0 unless pictures went astray.
    textsMissing: 0,
    textureFetches: 0,
    soundFetches: 0,
    soundsStarted: 0,
    // Loops waiting for the first press to start, and the clip position (seconds) the last sound started at.
    soundsWaiting: 0,
    lastSoundStart: 0,
    lastFrameNumber: -1,
    lastEvent: null,
    // Textures and fonts still being fetched; with none and the newest frame drawn, the screen is settled.
    loading: 0,
  };
  // Worked out when read: the page keeps no loop running to update them.
  Object.defineProperties(stats, {
    // Frames drawn in the last second.
    fps: { enumerable: true, get: () => recentDraws().length },
    // The mean time to draw a frame over the last second, in milliseconds: on workers the slowest band, drawn
    // out; on the page the script alone, which the browser rasterises after.
    drawMs: {
      enumerable: true,
      get: () => {
        const recent = recentDraws();
        return recent.length > 0 ? recent.reduce((sum, d) => sum + d.ms, 0) / recent.length : 0;
      },
    },
    settled: { enumerable: true, get: () => frame !== null && !dirty && !bandsBusy && stats.loading === 0 },
    // The state of the page's audio: "none" before the first sound, then "running" or "suspended".
    audio: { enumerable: true, get: () => audio.state },
    // Pictures of texts the page keeps.
    textsHeld: { enumerable: true, get: () => textPictures.size },
    // Textures the bands hold, counted once for each band that holds one.
    texturesHeld: { enumerable: true, get: () => (bands ? bands.reduce((n, band) => n + band.textures.size, 0) : 0) },
    // The workers drawing the screen's bands: 0 while the page draws by itself.
    drawingWorkers: { enumerable: true, get: () => (bands && !bands[0].onPage ? bands.length : 0) },
    // Whether the page listens for a game pad to connect.
    padsListening: { enumerable: true, get: () => pads?.listening ?? false },
  });
  window.mahjongDisplay = { stats };
  let pads = null;
  // The newest frame, and whether it is still to be drawn.
  let frame = null;
  let dirty = false;
  let bandsBusy = false;
  // When the last frames were drawn and what each cost, the oldest first.
  const drawTimes = [];

  function recentDraws() {
    const now = performance.now();
    while (drawTimes.length > 0 && now - drawTimes[0].at > 1000) {
      drawTimes.shift();
    }
    return drawTimes;
  }
  if (!token) {
    end('Open the address the game printed: it carries the session token.');
    return;
  }

  // ---- the connection ------------------------------------------------------------------------------

  const scheme = location.protocol === 'https:' ? 'wss' : 'ws';
  const socket = new WebSocket(`${scheme}://${location.host}/socket?token=${encodeURIComponent(token)}`);
  socket.binaryType = 'arraybuffer';

  function send(message) {
    if (socket.readyState === WebSocket.OPEN) {
      socket.send(JSON.stringify(message));
    }
  }

  socket.onopen = () => {
    stats.connected = true;
    const size = measure();
    send({ t: 'hello', w: size.w, h: size.h, dpr: size.dpr, hidden: document.hidden, focus: document.hasFocus() });
  };

  socket.onmessage = (e) => {
    if (typeof e.data === 'string') {
      let message;
      try {
        message = JSON.parse(e.data);
      } catch (error) {
        console.warn('display: a message from the game could not be read', error);
        return;
      }
      stats.lastEvent = message;
      stats.eventsReceived++;
      onEvent(message);
      return;
    }
    frame = new DataView(e.data);
    stats.framesReceived++;
    redraw();
  };

  socket.onclose = () => {
    stats.connected = false;
    if (!stats.ended) {
      end('The connection to the game was lost. Reload the page, or open the address the game printed when it was started again.');
    }
  };

  function onEvent(message) {
    switch (message.t) {
      case 'takeover':
      case 'stopped':
        end(message.message);
        break;
      case 'audio':
        audio.handle(message);
        break;
      case 'open':
        openPage(message.url, !!message.inApp, message.title, message.back);
        break;
      case 'closeBrowser':
        closeBrowser(false);
        break;
      case 'textEntry':
        textEntry.set(!!message.on);
        break;
      case 'background':
        background(message.message);
        break;
      default:
        console.warn('display: unknown message from the game', message.t);
    }
  }

  // The game asked to go to the background: it is paused until the player comes back with a press.
  function background(text) {
    notice.textContent = text;
    notice.hidden = false;
    canvas.style.opacity = '0.35';
    stats.inBackground = true;
    window.addEventListener('pointerdown', () => {
      if (stats.ended) {
        return;
      }
      stats.inBackground = false;
      notice.hidden = true;
      canvas.style.opacity = '';
      send({ t: 'visibility', hidden: document.hidden });
    }, { once: true, capture: true });
  }

  function end(text) {
    stats.ended = true;
    notice.textContent = text;
    notice.hidden = false;
    canvas.style.opacity = '0.35';
  }

  // ---- screen size ---------------------------------------------------------------------------------

  function measure() {
    const dpr = window.devicePixelRatio || 1;
    const w = Math.max(1, Math.round(window.innerWidth * dpr));
    const h = Math.max(1, Math.round(window.innerHeight * dpr));
    if (canvas.width !== w || canvas.height !== h) {
      canvas.width = w;
      canvas.height = h;
      redraw();
    }
    return { w, h, dpr };
  }

  window.addEventListener('resize', () => {
    const size = measure();
    send({ t: 'resize', w: size.w, h: size.h, dpr: size.dpr });
  });

  // ---- input ---------------------------------------------------------------------------------------

  function position(e) {
    const r = canvas.getBoundingClientRect();
    return {
      x: (e.clientX - r.left) * (canvas.width / Math.max(1, r.width)),
      y: (e.clientY - r.top) * (canvas.height / Math.max(1, r.height)),
    };
  }

  function pointer(kind) {
    return (e) => {
      if (stats.ended) {
        return;
      }
      const p = position(e);
      const type = e.pointerType === 'touch' ? 'touch' : 'mouse';
      if (kind === 'down') {
        audio.unlock();
        canvas.focus();
        try {
          canvas.setPointerCapture(e.pointerId);
        } catch {
          // A pointer that already left cannot be captured; its events still come.
        }
      }
      send({ t: 'pointer', e: kind, kind: type, id: e.pointerId, b: e.button, x: p.x, y: p.y });
      e.preventDefault();
    };
  }

  canvas.addEventListener('pointerdown', pointer('down'));
  canvas.addEventListener('pointermove', pointer('move'));
  canvas.addEventListener('pointerup', pointer('up'));
  canvas.addEventListener('pointercancel', pointer('cancel'));
  canvas.addEventListener('contextmenu', (e) => e.preventDefault());

  canvas.addEventListener('wheel', (e) => {
    // Notches, as a mouse wheel counts them: pixels and lines are scaled to about one per click.
    const scale = e.deltaMode === 1 ? 1 / 3 : e.deltaMode === 2 ? 1 : 1 / 100;
    send({ t: 'wheel', dx: e.deltaX * scale, dy: e.deltaY * scale });
    e.preventDefault();
  }, { passive: false });

  const browserKeys = new Set(['F5', 'F11', 'F12']);

  function key(kind) {
    return (e) => {
      if (stats.ended || e.repeat) {
        return;
      }
      if (textEntry.typesInto(e)) {
        return;
      }
      if (!browser.hidden) {
        if (kind === 'down' && (e.code === 'Escape' || e.code === 'BrowserBack')) {
          closeBrowser(true);
          e.preventDefault();
        }
        return;
      }
      if (e.ctrlKey || e.metaKey || e.altKey || browserKeys.has(e.code)) {
        return;
      }
      audio.unlock();
      send({ t: 'key', e: kind, code: e.code });
      e.preventDefault();
    };
  }

  window.addEventListener('keydown', key('down'));
  window.addEventListener('keyup', key('up'));
  window.addEventListener('focus', () => send({ t: 'focus', v: true }));
  window.addEventListener('blur', () => send({ t: 'focus', v: false }));
  document.addEventListener('visibilitychange', () => send({ t: 'visibility', hidden: document.hidden }));

  // ---- typed text ------------------------------------------------------------------------------------

  // While the game edits an input field, a hidden text entry has the focus: typing, pasting, composing
  // (input methods) and a touch screen's keyboard all land in it, and what it receives goes to the game as
  // text. Keys that edit rather than type (Backspace, Enter, Escape, arrows) still go as keys.
  const textEntry = (() => {
    const entry = document.createElement('textarea');
    entry.id = 'text-entry';
    entry.setAttribute('aria-label', 'Text entry');
    entry.setAttribute('autocomplete', 'off');
    entry.setAttribute('autocapitalize', 'off');
    entry.spellcheck = false;
    entry.tabIndex = -1;
    document.body.appendChild(entry);
    let active = false;
    let composing = false;

    function flush() {
      if (entry.value) {
        send({ t: 'text', v: entry.value });
        entry.value = '';
      }
    }

    entry.addEventListener('compositionstart', () => { composing = true; });
    entry.addEventListener('compositionend', () => { composing = false; flush(); });
    entry.addEventListener('input', (e) => {
      if (!composing && !e.isComposing) {
        flush();
      }
    });
    // A tap or click on the field while it is edited moves the focus to the canvas; give it back.
    canvas.addEventListener('pointerup', () => {
      if (active) {
        entry.focus({ preventScroll: true });
      }
    });

    return {
      get active() { return active; },
      set(on) {
        active = on;
        if (on) {
          entry.focus({ preventScroll: true });
        } else {
          flush();
          entry.blur();
          canvas.focus();
        }
      },
      // True when the key belongs to the entry: part of a composition, or a character it types itself.
      typesInto(e) {
        if (!active || e.target !== entry) {
          return false;
        }
        return e.isComposing || e.keyCode === 229 || (e.key.length === 1 && !e.ctrlKey && !e.metaKey);
      },
    };
  })();

  // ---- game pads -------------------------------------------------------------------------------------

  // Polled while a pad is connected: buttons 0 to 9 by the standard layout (0 confirms, 1 goes back) as
  // joystick buttons, the left stick or the pad's arrows as the two axes. A pad is read sixty times a second
  // for a while after it last changed, and twenty times a second when left alone: a press is still caught,
  // and a still pad asks for no animation frames. While a page listens for a pad to connect, the browser
  // reads the machine's pads sixty times a second (a per cent or two of a core): the page listens from its
  // start and for a while after each input of the player's, and a pad that connected is polled for as long
  // as it stays.
  pads = (() => {
    const DEAD = 0.2;
    const BUTTONS = 10;
    const LISTEN_AFTER_INPUT_MS = 30000;
    const POLL_MS = 16;
    const POLL_AT_REST_MS = 50;
    const BRISK_AFTER_CHANGE_MS = 2000;
    let lastChange = 0;
    const held = new Array(BUTTONS).fill(false);
    let last = { h: 0, v: 0 };
    let polling = false;
    let listening = false;
    let lastInput = performance.now();
    let restTimer = 0;

    function axis(x) {
      return Math.abs(x) < DEAD ? 0 : Math.round(Math.max(-1, Math.min(1, x)) * 100) / 100;
    }

    function poll() {
      const list = navigator.getGamepads ? Array.from(navigator.getGamepads()).filter((p) => p) : [];
      if (list.length === 0) {
        polling = false;
        restSoon();
        return;
      }
      if (!stats.ended && !document.hidden) {
        const pressed = (i) => list.some((p) => p.buttons[i] && p.buttons[i].pressed);
        for (let i = 0; i < BUTTONS; i++) {
          const now = pressed(i);
          if (now !== held[i]) {
            held[i] = now;
            lastChange = performance.now();
            audio.unlock();
            send({ t: 'pad', e: now ? 'down' : 'up', b: i });
          }
        }
        let h = 0;
        let v = 0;
        for (const p of list) {
          const x = p.axes[0] || 0;
          const y = -(p.axes[1] || 0);
          h = Math.abs(x) > Math.abs(h) ? x : h;
          v = Math.abs(y) > Math.abs(v) ? y : v;
        }
        h = pressed(14) ? -1 : pressed(15) ? 1 : axis(h);
        v = pressed(12) ? 1 : pressed(13) ? -1 : axis(v);
        if (h !== last.h || v !== last.v) {
          last = { h, v };
          lastChange = performance.now();
          send({ t: 'axes', h, v });
        }
      }
      setTimeout(poll, performance.now() - lastChange < BRISK_AFTER_CHANGE_MS ? POLL_MS : POLL_AT_REST_MS);
    }

    function start() {
      if (!polling) {
        polling = true;
        lastChange = performance.now();
        setTimeout(poll, 0);
      }
    }

    function listen() {
      lastInput = performance.now();
      if (!listening) {
        listening = true;
        window.addEventListener('gamepadconnected', start);
      }
      restSoon();
    }

    // Stops listening once the player has done nothing for a while; a pad being polled keeps it, as the
    // browser would forget the pad's state when the last listener goes.
    function restSoon() {
      clearTimeout(restTimer);
      if (!listening || polling) {
        return;
      }
      const left = LISTEN_AFTER_INPUT_MS - (performance.now() - lastInput);
      if (left > 0) {
        restTimer = setTimeout(restSoon, left + 50);
        return;
      }
      listening = false;
      window.removeEventListener('gamepadconnected', start);
    }

    for (const type of ['pointerdown', 'pointermove', 'keydown', 'wheel', 'focus']) {
      window.addEventListener(type, listen, { capture: true, passive: true });
    }
    document.addEventListener('visibilitychange', () => {
      if (!document.hidden) {
        listen();
      }
    });
    listen();
    start();
    return { get listening() { return listening; } };
  })();

  // ---- textures and fonts ------------------------------------------------------------------------------

  const fonts = new Map();

  function fontFamily(id) {
    if (id === 0) {
      return 'sans-serif';
    }
    let entry = fonts.get(id);
    if (entry === undefined) {
      entry = { family: `mahjong-font-${id}`, ready: false };
      fonts.set(id, entry);
      const face = new FontFace(entry.family, `url(/font/${id}?token=${encodeURIComponent(token)})`);
      stats.loading++;
      face.load()
        .then((loaded) => {
          document.fonts.add(loaded);
          entry.ready = true;
          redraw();
        })
        .catch((error) => console.warn(`display: font ${id} could not be loaded`, error))
        .finally(() => stats.loading--);
    }
    return entry.ready ? `${entry.family}, sans-serif` : 'sans-serif';
  }

  // ---- drawing -------------------------------------------------------------------------------------

  // Drawing a frame on the CPU costs by the pixel: while frames keep changing, workers draw bands of the
  // screen side by side, each on a canvas of its own behind the screen's (which takes the input). Four workers
  // cost the browser some 45 MB more than the page drawing by itself, so while the screen stands still or
  // changes only now and then (a clock), the page draws the whole screen as one band on its own thread. Texts
  // are drawn here, each on a picture of its own that the bands place at whole pixels. Without workers the
  // page always draws by itself, on the screen's canvas.
  let bands = null;
  // Workers being started, sent their textures before they take over; the bands that drew last, shown until
  // the new ones have drawn.
  let waking = null;
  let retiring = null;
  let bandSeq = 0;
  let bandsPending = 0;
  let bandCost = 0;
  // The files of the textures the workers were sent, by id, kept while a worker holds the texture. A worker
  // is sent only the textures drawn in its band, and each band keeps the promise of the moment it holds one
  // (band.textures); a frame goes to a worker once it holds all the frame draws there.
  const files = new Map();
  let textReader = null;
  // What the workers last drew: the frame's bytes, its commands and the screen's size. A frame is drawn only
  // where it differs from that one.
  let shown = null;
  // Pictures of texts by what they show and where, the workers of the bands they lie in holding a copy of
  // each one sent to them, the last drawn last. Those no frame has drawn for a few seconds go (a running clock
  // makes one a second), and past TEXT_PICTURES the oldest.
  const textPictures = new Map();
  const TEXT_PICTURES = 256;
  const TEXT_KEPT_MS = 3000;

  // Tests pin the drawing to 'workers' or to the 'page'; otherwise the page chooses by how the screen changes.
  const pinned = window.mahjongDisplayDrawing;
  let workersUsable = pinned !== 'page' && typeof Worker !== 'undefined' && typeof OffscreenCanvas !== 'undefined'
    && !!canvas.transferControlToOffscreen;
  const bandHolder = document.createElement('div');
  bandHolder.id = 'bands';
  canvas.before(bandHolder);
  // The screen's canvas is dimmed while the game has ended or stepped away: the bands behind it follow.
  new MutationObserver(() => {
    bandHolder.style.opacity = canvas.style.opacity;
  }).observe(canvas, { attributes: true, attributeFilter: ['style'] });

  function newBand(worker, element) {
    return { worker, element, top: -1, height: -1, fresh: true, retired: false, textures: new Map(), waiting: new Map(), lastDrawn: new Map(), gone: [] };
  }

  // New bands' canvases go beneath those shown, which stay on top until the new ones have drawn.
  function workerBands() {
    const count = Math.max(1, Math.min(4, Math.floor((navigator.hardwareConcurrency || 1) / 2)));
    const list = [];
    try {
      for (let b = 0; b < count; b++) {
        const element = document.createElement('canvas');
        bandHolder.prepend(element);
        const band = newBand(null, element);
        list.push(band);
        const offscreen = element.transferControlToOffscreen();
        const worker = new Worker('drawing.js');
        band.worker = worker;
        worker.onerror = (e) => {
          console.warn('display: a drawing worker failed; the page draws by itself', e.message);
          workersFailed(band);
        };
        worker.postMessage({ t: 'canvas', canvas: offscreen }, [offscreen]);
        worker.onmessage = (e) => onBand(band, e.data);
      }
    } catch (error) {
      console.warn('display: no drawing workers; the page draws by itself', error);
      workersUsable = false;
      retire(list);
      return null;
    }
    return list;
  }

  // The page as a band of the whole screen, drawing with the same code as a worker, on its own thread.
  function pageBands(target) {
    const band = newBand(null, target);
    const handle = createBandDrawer((m) => onBand(band, m));
    handle({ t: 'canvas', canvas: target });
    band.worker = { postMessage: (m) => handle(m), terminate: () => handle({ t: 'close' }) };
    band.onPage = true;
    return [band];
  }

  // An offscreen canvas goes to the screen as a worker's does, without the page's own rendering steps.
  function restingBands() {
    const element = document.createElement('canvas');
    bandHolder.prepend(element);
    const bandsOf = pageBands(element.transferControlToOffscreen());
    bandsOf[0].element = element;
    return bandsOf;
  }

  function retire(list) {
    for (const band of list) {
      band.retired = true;
      band.worker?.terminate();
      if (band.element !== canvas) {
        band.element.remove();
      }
      for (const done of band.waiting.values()) {
        stats.loading--;
        done();
      }
      band.waiting.clear();
    }
  }

  // The bands that draw from the next frame on, drawn whole; those that drew last stay on the screen until then.
  function useBands(list) {
    if (retiring) {
      retire(bands);
    } else {
      retiring = bands;
    }
    bands = list;
    awakeSince = performance.now();
    shown = null;
    bandsPending = 0;
    bandsBusy = false;
    for (const entry of textPictures.values()) {
      entry.sentTo.clear();
    }
    redraw();
  }

  function workersFailed(band) {
    workersUsable = false;
    if (waking?.includes(band)) {
      retire(waking);
      waking = null;
    }
    if (bands?.includes(band)) {
      useBands(restingBands());
    }
  }

  // Workers take over once frames keep changing much of the screen (a few in half a second: a page swiped, a
  // dialog sliding, every tile turning), and the page again once they have drawn at most a change a second for two
  // seconds. A change of less than a quarter of the screen (a fading picture, a pulse, the clock) costs the page
  // by its area, drawn in part: it never starts the workers, whose start and hand-backs each draw everything.
  const WAKE_WINDOW_MS = 500;
  const WAKE_CHANGES = 4;
  const REST_AFTER_MS = 2000;
  const REST_CHANGES = 3;
  const LARGE_CHANGE = 1 / 4;
  const changes = [];
  // Whether the frame the bands are drawing changed much of the screen.
  let drawingLarge = false;
  let awakeSince = 0;
  let restTimer = 0;

  function paceWorkers(changed) {
    const now = performance.now();
    if (changed) {
      changes.push(now);
    }
    while (changes.length > 0 && now - changes[0] > REST_AFTER_MS) {
      changes.shift();
    }
    if (!workersUsable || pinned) {
      return;
    }
    clearTimeout(restTimer);
    if (bands[0].onPage) {
      if (!waking && changes.filter((t) => now - t <= WAKE_WINDOW_MS).length >= WAKE_CHANGES) {
        waking = workerBands();
        // The newest frame is read again for the textures the new workers need, should no other come.
        dirty ||= waking !== null;
      }
    } else if (now - awakeSince >= REST_AFTER_MS && changes.length <= REST_CHANGES) {
      useBands(restingBands());
    } else {
      // A screen that stands still sends no frame to look again at: a timer does.
      restTimer = setTimeout(() => paceWorkers(false), REST_AFTER_MS);
    }
  }

  // Workers just started are sent the textures of their rows in the newest frame; once they hold them all they
  // take over.
  function prepareWaking(used) {
    if (!waking || waking.preparing) {
      return;
    }
    const list = waking;
    list.preparing = true;
    const waits = [];
    for (const band of list) {
      for (const id of used.get(band)) {
        waits.push(share(band, id));
      }
    }
    Promise.all(waits).then(() => {
      if (waking === list) {
        waking = null;
        useBands(list);
      }
    });
  }

  // Bands end on whole CSS pixels, or their edges would be resampled; at a fractional pixel ratio one band
  // holds the whole screen.
  function layOutBands(list) {
    const dpr = window.devicePixelRatio || 1;
    const unit = Number.isInteger(dpr) ? dpr : canvas.height;
    const rows = Math.ceil(canvas.height / list.length / unit) * unit;
    list.forEach((band, b) => {
      const top = Math.min(canvas.height, b * rows);
      const height = Math.min(canvas.height, top + rows) - top;
      if (band.top !== top || band.height !== height) {
        band.top = top;
        band.height = height;
        band.element.style.top = `${top / dpr}px`;
        band.element.style.height = `${height / dpr}px`;
        band.element.hidden = height === 0;
        band.fresh = true;
      }
    });
  }

  function textPicture(key, render) {
    let entry = textPictures.get(key);
    if (entry !== undefined) {
      textPictures.delete(key);
      textPictures.set(key, entry);
      entry.drawn = performance.now();
      return entry;
    }
    const p = render();
    entry = { key, x: p ? p.x : 0, y: p ? p.y : 0, w: p ? p.canvas.width : 0, h: p ? p.canvas.height : 0, image: null, sentTo: new Set(), ready: null, drawn: performance.now() };
    if (p) {
      entry.ready = createImageBitmap(p.canvas).then((image) => {
        entry.image = image;
      }, (error) => console.warn('display: a text could not be drawn', error));
    }
    textPictures.set(key, entry);
    if (textPictures.size > TEXT_PICTURES) {
      dropText(textPictures.keys().next().value);
    }
    return entry;
  }

  function dropText(key) {
    const old = textPictures.get(key);
    textPictures.delete(key);
    for (const b of old.sentTo) {
      bands?.[b]?.gone.push(key);
    }
    old.image?.close();
  }

  // Once a frame is read, its texts are the last drawn: the oldest go while no frame drew them for a while.
  function forgetOldTexts() {
    const before = performance.now() - TEXT_KEPT_MS;
    for (const [key, entry] of textPictures) {
      if (entry.drawn >= before) {
        break;
      }
      dropText(key);
    }
  }

  const inBand = (band, box) => box !== null && box[3] > band.top - 1 && box[1] < band.top + band.height + 1;

  // Whether two commands draw the same: the same bytes, and for a text the same picture (a font that came in
  // since draws it anew).
  function same(a, aBytes, b, bBytes) {
    if (a.end - a.start !== b.end - b.start || a.text !== b.text) {
      return false;
    }
    for (let i = a.start, j = b.start; i < a.end; i++, j++) {
      if (aBytes[i] !== bBytes[j]) {
        return false;
      }
    }
    return true;
  }

  // What of the screen a frame changes against the one the workers last drew: everything (a new size, a
  // new background, a first frame), nothing (null) or [x0, y0, x1, y1]. The commands alike at the start and
  // at the end of both are left out; what lies between, old and new, is drawn anew.
  const EVERYTHING = 'everything';
  // The pixels of what changed in the last part worked out, however far apart: the old frame's or the new one's,
  // whichever are more (a picture fading in place is its own area once).
  let changedPixels = 0;

  function changedPart(next) {
    if (!shown || shown.width !== next.width || shown.height !== next.height) {
      return EVERYTHING;
    }
    // The frame's own size and its clear colour (bytes 8 to 15); the frame number changes every frame.
    for (let i = 8; i < 16; i++) {
      if (shown.bytes[i] !== next.bytes[i]) {
        return EVERYTHING;
      }
    }
    const a = shown.commands;
    const b = next.commands;
    let head = 0;
    while (head < a.length && head < b.length && same(a[head], shown.bytes, b[head], next.bytes)) {
      head++;
    }
    let tail = 0;
    while (tail < a.length - head && tail < b.length - head
      && same(a[a.length - 1 - tail], shown.bytes, b[b.length - 1 - tail], next.bytes)) {
      tail++;
    }
    let part = null;
    const add = (box) => {
      if (box === null) {
        return 0;
      }
      part = part === null ? box.slice() : unite(part, box);
      return Math.max(0, Math.min(next.width, box[2]) - Math.max(0, box[0])) * Math.max(0, Math.min(next.height, box[3]) - Math.max(0, box[1]));
    };
    let oldPixels = 0;
    let newPixels = 0;
    for (let i = head; i < a.length - tail; i++) {
      oldPixels += add(a[i].box);
    }
    for (let i = head; i < b.length - tail; i++) {
      newPixels += add(b[i].box);
    }
    changedPixels = Math.max(oldPixels, newPixels);
    if (part === null) {
      return null;
    }
    // Smoothed edges reach a pixel past a picture's box: two pixels of room, on whole pixels.
    part = [Math.max(0, Math.floor(part[0]) - 2), Math.max(0, Math.floor(part[1]) - 2),
      Math.min(next.width, Math.ceil(part[2]) + 2), Math.min(next.height, Math.ceil(part[3]) + 2)];
    return part[2] > part[0] && part[3] > part[1] ? part : null;
  }

  function unite(a, b) {
    return [Math.min(a[0], b[0]), Math.min(a[1], b[1]), Math.max(a[2], b[2]), Math.max(a[3], b[3])];
  }

  function drawInBands() {
    const list = bands;
    const all = waking ? [...list, ...waking] : list;
    layOutBands(list);
    if (waking) {
      layOutBands(waking);
    }
    textReader ??= createFrameDrawer(document.createElement('canvas').getContext('2d'), { texture: () => null, fontFamily });
    const makeCanvas = (w, h) => {
      const c = document.createElement('canvas');
      c.width = w;
      c.height = h;
      return c;
    };
    const used = new Map(all.map((band) => [band, new Set()]));
    const read = textReader.textsOf(frame, canvas.width, canvas.height, makeCanvas, textPicture, (id, box) => {
      for (const band of all) {
        if (inBand(band, box)) {
          used.get(band).add(id);
        }
      }
    });
    const found = read.texts;
    forgetOldTexts();
    forgetUnused(list, used);
    prepareWaking(used);
    const data = frame.buffer;
    const next = { bytes: new Uint8Array(data, frame.byteOffset, frame.byteLength), commands: read.commands, width: canvas.width, height: canvas.height };
    const part = changedPart(next);
    shown = next;
    // The bands the change reaches, each drawn whole when it was laid out anew since its last frame.
    const jobs = [];
    list.forEach((band, b) => {
      if (band.height <= 0) {
        return;
      }
      if (band.fresh || part === EVERYTHING) {
        jobs.push({ band, b, part: null });
      } else if (part !== null && inBand(band, part)) {
        jobs.push({ band, b, part });
      }
    });
    // By what changed, not the rectangle around it: two small changes far apart (both title tiles fading) are small.
    drawingLarge = part === EVERYTHING || (part !== null && changedPixels >= LARGE_CHANGE * next.width * next.height);
    if (jobs.length === 0) {
      stats.framesUnchanged++;
      frameDrawn(0);
      paceWorkers(false);
      return;
    }
    bandsBusy = true;
    const waits = found.map((entry) => entry.ready);
    for (const job of jobs) {
      for (const id of used.get(job.band)) {
        waits.push(share(job.band, id));
      }
    }
    Promise.all(waits).then(() => {
      if (bands !== list) {
        return;
      }
      const texts = found.map((entry) => (entry.image ? { key: entry.key, x: entry.x, y: entry.y, h: entry.h } : null));
      bandSeq++;
      bandCost = 0;
      if (jobs.some((job) => job.part !== null)) {
        stats.framesDrawnInPart++;
      }
      for (const job of jobs) {
        // Each band is sent the pictures of the texts in its rows it does not hold yet.
        const newTexts = [];
        for (const entry of found) {
          if (entry.image && !entry.sentTo.has(job.b) && inBand(job.band, [entry.x, entry.y, entry.x + entry.w, entry.y + entry.h])) {
            entry.sentTo.add(job.b);
            newTexts.push([entry.key, entry.image]);
          }
        }
        const gone = job.band.gone;
        job.band.gone = [];
        job.band.fresh = false;
        bandsPending++;
        job.band.worker.postMessage({
          t: 'frame', seq: bandSeq, data, screenWidth: next.width, screenHeight: next.height, top: job.band.top, width: next.width,
          height: job.band.height, part: job.part, texts, newTexts, oldTexts: gone,
        });
      }
    });
  }

  function onBand(band, m) {
    if (band.retired) {
      return;
    }
    if (m.t === 'loaded') {
      const done = band.waiting.get(m.id);
      if (done) {
        band.waiting.delete(m.id);
        stats.loading--;
        done();
      }
      return;
    }
    if (m.t !== 'drawn' || m.seq !== bandSeq || !bands.includes(band)) {
      return;
    }
    bandCost = Math.max(bandCost, m.ms);
    stats.textsMissing += m.missing ?? 0;
    if (--bandsPending === 0) {
      bandsBusy = false;
      frameDrawn(bandCost);
      if (retiring) {
        retire(retiring);
        retiring = null;
      }
      paceWorkers(drawingLarge);
      drawSoon();
    }
  }

  // A worker lets go of a texture its band has not shown for a few seconds (a board's background after the
  // next board's came, a dialog's pictures): each holds only what its rows show, and the page keeps a file
  // only while some worker holds its texture.
  const FORGET_AFTER_MS = 3000;
  let forgetTimer = 0;

  function forgetUnused(list, used) {
    clearTimeout(forgetTimer);
    const now = performance.now();
    let keptUnused = false;
    for (const band of list) {
      for (const id of band.textures.keys()) {
        if (used.get(band).has(id)) {
          band.lastDrawn.set(id, now);
        } else if (!band.waiting.has(id) && now - (band.lastDrawn.get(id) ?? now) > FORGET_AFTER_MS) {
          band.textures.delete(id);
          band.lastDrawn.delete(id);
          band.worker.postMessage({ t: 'forget', id });
        } else {
          keptUnused = true;
          if (!band.lastDrawn.has(id)) {
            band.lastDrawn.set(id, now);
          }
        }
      }
    }
    // A screen that stands still sends no frame to look again at: a timer does.
    if (keptUnused) {
      forgetTimer = setTimeout(() => {
        if (bands === list && !bandsBusy) {
          forgetUnused(list, used);
        }
      }, FORGET_AFTER_MS + 100);
    }
    for (const id of files.keys()) {
      if (!list.some((band) => band.textures.has(id))) {
        files.delete(id);
      }
    }
  }

  // A texture a band draws: fetched once, then sent to that band's worker.
  function share(band, id) {
    let ready = band.textures.get(id);
    if (ready !== undefined) {
      return ready;
    }
    stats.loading++;
    ready = new Promise((resolve) => band.waiting.set(id, resolve));
    band.textures.set(id, ready);
    fileOf(id).then((blob) => {
      if (!band.retired) {
        band.worker.postMessage({ t: 'texture', id, blob });
      }
    });
    return ready;
  }

  function fileOf(id) {
    let file = files.get(id);
    if (file === undefined) {
      stats.textureFetches++;
      file = fetch(`/texture/${id}?token=${encodeURIComponent(token)}`)
        .then((r) => (r.ok ? r.blob() : Promise.reject(new Error(`HTTP ${r.status}`))))
        .catch((error) => {
          console.warn(`display: texture ${id} could not be loaded`, error);
          return null;
        });
      files.set(id, file);
    }
    return file;
  }

  function frameDrawn(ms) {
    stats.framesDrawn++;
    drawTimes.push({ at: performance.now(), ms });
    recentDraws();
  }

  // The bands start on a frame as soon as it comes and they are free: they go to the screen as they are done,
  // with no wait for an animation frame.
  function drawSoon() {
    if (bands && dirty && frame && !bandsBusy) {
      dirty = false;
      noteFrameNumber();
      drawInBands();
    }
  }

  function noteFrameNumber() {
    if (frame.byteLength >= 8) {
      stats.lastFrameNumber = frame.getUint32(4, true);
    }
  }

  // Something is to be drawn: the bands start on it at once. Nothing asks for animation frames.
  function redraw() {
    dirty = true;
    drawSoon();
  }

  // The page starts drawing by itself (the first picture needs no worker started), on the screen's canvas
  // where it has no workers at all; pinned to them, the workers draw from the start.
  bands = !workersUsable ? pageBands(canvas) : pinned === 'workers' ? workerBands() ?? pageBands(canvas) : restingBands();

  // ---- sound -------------------------------------------------------------------------------------------

  const audio = (() => {
    let context = null;
    let master = null;
    const clips = new Map();
    const sources = new Map();
    // A running context renders silence all the while (a few per cent of a core across the browser's
    // processes): after a few seconds with nothing playing it is suspended, and resumed for the next sound.
    const REST_AFTER_MS = 3000;
    let restTimer = 0;
    // Set once the browser lets the page sound (the first press); a context suspended to rest stays unlocked.
    let unlocked = false;
    // The context is made at the player's first press, or at once where the browser says the page may sound
    // before one: the browser keeps an audio service process of some 20 MB from the first context made, and
    // before that press nothing could be heard.
    const Context = window.AudioContext || window.webkitAudioContext;
    let mayMake = navigator.getAutoplayPolicy?.('audiocontext') === 'allowed';
    let listenerVolume = 1;

    function sounding() {
      for (const playing of sources.values()) {
        if (playing.node && !playing.paused) {
          return true;
        }
      }
      return false;
    }

    function restSoon() {
      clearTimeout(restTimer);
      if (context && !sounding()) {
        restTimer = setTimeout(() => {
          if (context.state === 'running' && !sounding()) {
            context.suspend().catch(() => {});
          }
        }, REST_AFTER_MS);
      }
    }

    function wake() {
      clearTimeout(restTimer);
      if (context.state === 'suspended') {
        context.resume().catch(() => {});
      }
    }

    function ensure() {
      if (!context && Context && mayMake) {
        context = new Context();
        master = context.createGain();
        master.gain.value = listenerVolume;
        master.connect(context.destination);
        unlocked = context.state === 'running';
      }
      return context;
    }

    const clipAddress = (id) => `/audio/${id}?token=${encodeURIComponent(token)}`;

    function clip(id) {
      let entry = clips.get(id);
      if (entry === undefined) {
        stats.soundFetches++;
        entry = fetch(clipAddress(id))
          .then((r) => (r.ok ? r.arrayBuffer() : Promise.reject(new Error(`HTTP ${r.status}`))))
          .then((bytes) => ensure().decodeAudioData(bytes))
          .catch((error) => {
            console.warn(`display: sound ${id} could not be loaded`, error);
            return null;
          });
        clips.set(id, entry);
      }
      return entry;
    }

    function stop(source, keepClip = false) {
      const playing = sources.get(source);
      if (playing) {
        sources.delete(source);
        playing.stopped = true;
        if (playing.waiting) {
          playing.waiting = null;
          stats.soundsWaiting--;
        }
        if (playing.element) {
          release(playing);
        } else if (playing.node) {
          try {
            playing.node.stop();
          } catch {
            // Already ended.
          }
          playing.node.disconnect();
        }
        if (!keepClip) {
          letGo(playing);
        }
        restSoon();
      }
    }

    // A long clip (music) decoded whole is many times its file (float samples at the context's rate): it
    // streams through a media element of its own, outside the audio graph (fed through the graph, it cost the
    // browser about a per cent of a core more, and the context could never rest while music played). A
    // decoded one the page did not know was long is decoded again when it plays again rather than kept, as
    // each board may play another. Short ones (the sound effects) are decoded once and stay. Clips of three
    // seconds and more (the board's chimes and win jingles too) stream: beside an element already playing (the
    // music, the ambient loop) another costs the browser next to nothing, where a decoded one wakes the context,
    // a second stream to the browser's audio service, for its length and the rest delay after it.
    const LONG_CLIP_SECONDS = 3;

    // A media element's rate outside this range throws; a buffer source's is not limited.
    const rate = (pitch) => Math.min(16, Math.max(1 / 16, pitch));

    // Elements emptied after a play wait for the next one, whichever source it is: the effects' channels take
    // turns at each board's loops, so an element kept for every source, like one made for every play, left
    // many more in the renderer than ever sound at once.
    const idleElements = [];

    // An element's volume is the source's under the listener's, within the 0 to 1 it takes.
    const streamVolume = (playing) => Math.min(1, Math.max(0, playing.volume * listenerVolume));

    function release(playing) {
      const element = playing.element;
      playing.element = null;
      element.onended = null;
      element.onerror = null;
      element.pause();
      // Without a source the element drops what it fetched and buffered.
      element.removeAttribute('src');
      element.load();
      idleElements.push(element);
    }

    function ended(playing) {
      sources.delete(playing.source);
      letGo(playing);
      restSoon();
    }

    function letGo(playing) {
      if (!playing.buffer || playing.buffer.duration < LONG_CLIP_SECONDS) {
        return;
      }
      for (const other of sources.values()) {
        if (other.clip === playing.clip) {
          return;
        }
      }
      clips.delete(playing.clip);
    }

    function start(playing, offset) {
      const at = offset % (playing.stream ? playing.length : playing.buffer.duration);
      stats.soundsStarted++;
      stats.lastSoundStart = at;
      if (playing.stream) {
        stream(playing, at);
        return;
      }
      if (!playing.gain) {
        playing.gain = context.createGain();
        playing.gain.gain.value = playing.volume;
        playing.gain.connect(master);
      }
      wake();
      const node = context.createBufferSource();
      node.buffer = playing.buffer;
      node.loop = playing.loop;
      node.playbackRate.value = playing.pitch;
      node.connect(playing.gain);
      node.onended = () => {
        if (playing.node === node && !playing.loop && !playing.paused) {
          ended(playing);
        }
      };
      playing.node = node;
      playing.startedAt = context.currentTime - at / playing.pitch;
      node.start(0, at);
    }

    // The element keeps its own position (in clip seconds) through pause, seek and a change of pitch.
    function stream(playing, at) {
      stats.soundFetches++;
      let element = idleElements.pop();
      if (!element) {
        element = new Audio();
        element.preload = 'auto';
        element.preservesPitch = false;
      }
      // A new source resets the rate to the default one: the rate and position follow it.
      element.src = clipAddress(playing.clip);
      element.loop = playing.loop;
      element.playbackRate = rate(playing.pitch);
      element.currentTime = at;
      element.onended = () => {
        if (playing.element === element && !playing.loop && !playing.paused) {
          release(playing);
          ended(playing);
        }
      };
      element.onerror = () => {
        console.warn(`display: sound ${playing.clip} could not be loaded`, element.error?.message ?? '');
        if (sources.get(playing.source) === playing) {
          stop(playing.source);
        }
      };
      playing.element = element;
      element.volume = streamVolume(playing);
      element.play().catch(() => {});
    }

    function play(m) {
      if (!Context) {
        return;
      }
      ensure();
      stop(m.source, sources.get(m.source)?.clip === m.clip);
      // Until the player's first press the browser may keep the page silent: a sound that plays once then is
      // let go, a loop (the music) waits and starts at that press where the game has it by then.
      if (!unlocked && !m.loop) {
        return;
      }
      const length = m.length || 0;
      const playing = {
        source: m.source, clip: m.clip, buffer: null, node: null, element: null, gain: null, volume: m.volume ?? 1,
        loop: !!m.loop, pitch: m.pitch || 1, paused: false, stopped: false, startedAt: 0, offset: 0, waiting: null,
        length, stream: length >= LONG_CLIP_SECONDS,
      };
      if (!unlocked) {
        playing.waiting = { at: performance.now(), time: m.time || 0 };
        stats.soundsWaiting++;
      }
      sources.set(m.source, playing);
      if (context) {
        load(playing, m.time || 0);
      }
    }

    // Decodes the clip a sound plays, then starts it (or lets it wait for the first press); a long one
    // streams and needs nothing first.
    function load(playing, offset) {
      if (playing.stream) {
        if (!playing.paused) {
          startOrWait(playing, offset);
        }
        return;
      }
      clip(playing.clip).then((buffer) => {
        if (!buffer || playing.stopped) {
          return;
        }
        playing.buffer = buffer;
        if (!playing.paused) {
          startOrWait(playing, offset);
        }
      });
    }

    // The loops that waited for the first press start now; one the page had no context to decode yet is
    // decoded first.
    function startWaiting() {
      for (const playing of sources.values()) {
        if (playing.waiting && !playing.paused && !playing.node) {
          if (playing.buffer) {
            startOrWait(playing, 0);
          } else {
            load(playing, 0);
          }
        }
      }
      restSoon();
    }

    function startOrWait(playing, offset) {
      if (!playing.waiting) {
        start(playing, offset);
      } else if (unlocked) {
        const waited = ((performance.now() - playing.waiting.at) / 1000) * playing.pitch;
        const time = playing.waiting.time + waited;
        playing.waiting = null;
        stats.soundsWaiting--;
        start(playing, time);
      }
    }

    return {
      get state() {
        return context ? context.state : 'none';
      },
      unlock() {
        const made = !context;
        mayMake = true;
        if (!ensure()) {
          return;
        }
        if (context.state === 'suspended') {
          context.resume().then(() => {
            unlocked = true;
            startWaiting();
          }).catch(() => {});
        } else if (made) {
          startWaiting();
        }
      },
      handle(m) {
        const playing = sources.get(m.source);
        switch (m.op) {
          case 'play':
            play(m);
            break;
          case 'stop':
            stop(m.source);
            break;
          case 'pause':
            if (playing && !playing.paused) {
              playing.paused = true;
              if (playing.element) {
                playing.element.pause();
              } else if (playing.node) {
                playing.offset = (context.currentTime - playing.startedAt) * playing.pitch;
                playing.node.onended = null;
                playing.node.stop();
                playing.node = null;
              }
              restSoon();
            }
            break;
          case 'resume':
            if (playing && playing.paused) {
              playing.paused = false;
              if (playing.element) {
                playing.element.play().catch(() => {});
              } else if (playing.buffer || playing.stream) {
                startOrWait(playing, playing.offset);
              }
            }
            break;
          case 'change':
            if (playing) {
              playing.volume = m.volume;
              if (playing.gain) {
                playing.gain.gain.value = m.volume;
              }
              if (playing.element) {
                playing.element.volume = streamVolume(playing);
              }
              const pitch = m.pitch || 1;
              if (playing.element) {
                playing.element.playbackRate = rate(pitch);
              } else if (playing.node && pitch !== playing.pitch) {
                // Keep the position: it counts in clip seconds, which the old pitch ran through.
                const offset = (context.currentTime - playing.startedAt) * playing.pitch;
                playing.startedAt = context.currentTime - offset / pitch;
                playing.node.playbackRate.value = pitch;
              }
              playing.pitch = pitch;
              playing.loop = !!m.loop;
              if (playing.element) {
                playing.element.loop = playing.loop;
              } else if (playing.node) {
                playing.node.loop = playing.loop;
              }
            }
            break;
          case 'seek':
            if (playing) {
              if (playing.element) {
                playing.element.currentTime = (m.time || 0) % playing.length;
              } else if (playing.node) {
                playing.node.onended = null;
                playing.node.stop();
                playing.node.disconnect();
                playing.node = null;
                if (playing.buffer && !playing.paused) {
                  start(playing, m.time || 0);
                }
              } else {
                playing.offset = m.time || 0;
              }
            }
            break;
          case 'listener':
            listenerVolume = m.volume;
            if (master) {
              master.gain.value = m.volume;
            }
            for (const streaming of sources.values()) {
              if (streaming.element) {
                streaming.element.volume = streamVolume(streaming);
              }
            }
            break;
          default:
            console.warn('display: unknown sound operation', m.op);
        }
      },
    };
  })();

  // ---- web pages -------------------------------------------------------------------------------------

  // Outside the frame, mail links and the game's store link also go to the system, which hands them to its apps.
  function safeAddress(url, external) {
    try {
      if (external && /^market:\/\/details\?id=[A-Za-z0-9._]{1,150}$/.test(url)) {
        return url;
      }
      const u = new URL(url);
      return u.protocol === 'http:' || u.protocol === 'https:' || (external && u.protocol === 'mailto:') ? u.href : null;
    } catch {
      return null;
    }
  }

  // The game's own address (by either name) never opens in the frame: it would show only a refusal, as the
  // game's answers forbid framing.
  function isGamesOwn(address) {
    const u = new URL(address);
    const port = u.port || (u.protocol === 'https:' ? '443' : '80');
    return u.origin === location.origin || (port === location.port && ['127.0.0.1', 'localhost', '[::1]'].includes(u.hostname));
  }

  function openPage(url, inApp, title, back) {
    const address = safeAddress(url, !inApp);
    if (!address || (inApp && isGamesOwn(address))) {
      console.warn('display: refused to open', url);
      send({ t: 'browser', e: 'error', detail: 'refused address' });
      return;
    }
    if (inApp) {
      browserAddress.textContent = typeof title === 'string' && title.length > 0 ? title : address;
      browserBack.textContent = typeof back === 'string' && back.length > 0 ? back : '\u2190 Back';
      showFrame(address);
      browser.hidden = false;
      return;
    }
    const opened = window.open(address, '_blank', 'noopener,noreferrer');
    if (!opened) {
      // A blocked pop-up: let the player open it with a click of their own.
      notice.replaceChildren('The game wants to open a web page: ');
      const link = document.createElement('a');
      link.href = address;
      link.target = '_blank';
      link.rel = 'noopener noreferrer';
      link.textContent = address;
      link.onclick = () => {
        notice.hidden = true;
      };
      notice.append(link);
      notice.hidden = false;
      setTimeout(() => {
        if (!stats.ended) {
          notice.hidden = true;
        }
      }, 10000);
    }
  }

  function closeBrowser(byPlayer) {
    if (browser.hidden) {
      return;
    }
    browser.hidden = true;
    removeFrame();
    if (byPlayer) {
      send({ t: 'browser', e: 'closed' });
    }
    canvas.focus();
  }

  // The frame exists only while a web page shows in it. Its page may run scripts, send forms and open windows,
  // but keeps an opaque origin of its own (no allow-same-origin): it can neither reach into this page nor lift
  // its sandbox, whatever it is.
  function showFrame(address) {
    removeFrame();
    const frame = document.createElement('iframe');
    frame.id = 'browser-frame';
    frame.title = 'Web page';
    frame.referrerPolicy = 'no-referrer';
    frame.setAttribute('sandbox', 'allow-scripts allow-forms allow-popups');
    frame.src = address;
    frame.addEventListener('load', () => {
      if (browserFrame === frame && !browser.hidden) {
        send({ t: 'browser', e: 'loaded' });
      }
    });
    browserFrame = frame;
    browser.append(frame);
  }

  function removeFrame() {
    if (browserFrame) {
      browserFrame.remove();
      browserFrame = null;
    }
  }

  browserBack.addEventListener('click', () => closeBrowser(true));
})();
